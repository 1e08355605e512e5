namespace KilnEngine.Rendering;

/// <summary>The flat meshes of the built-in shapes as a 2D camera sees them from the front: a unit square for the
/// boxes, quads and planes (planes ten units wide), a 24-sided disc for spheres, a stadium for capsules.</summary>
internal static class PrimitiveMeshes
{
    public static Mesh Make(PrimitiveType type)
    {
        var mesh = new Mesh { Name = type.ToString() };
        switch (type)
        {
            case PrimitiveType.Sphere:
                Disc(mesh, 0.5f, 0f);
                break;
            case PrimitiveType.Capsule:
                Disc(mesh, 0.5f, 0.5f);
                break;
            case PrimitiveType.Plane:
                Square(mesh, 5f, 5f);
                break;
            case PrimitiveType.Cylinder:
                Square(mesh, 0.5f, 1f);
                break;
            default:
                Square(mesh, 0.5f, 0.5f);
                break;
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    static void Square(Mesh mesh, float halfWidth, float halfHeight)
    {
        mesh.vertices = [new(-halfWidth, -halfHeight, 0f), new(halfWidth, -halfHeight, 0f), new(halfWidth, halfHeight, 0f), new(-halfWidth, halfHeight, 0f)];
        mesh.uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        mesh.triangles = [0, 2, 1, 0, 3, 2];
    }

    /// <summary>A disc, or with <paramref name="stretch"/> a stadium whose half circles sit that far above and below the centre.</summary>
    static void Disc(Mesh mesh, float radius, float stretch)
    {
        const int sides = 24;
        var vertices = new Vector3[sides + 1];
        var uv = new Vector2[sides + 1];
        var triangles = new int[sides * 3];
        vertices[0] = Vector3.zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < sides; i++)
        {
            float angle = i * float.Tau / sides;
            float x = float.Cos(angle) * radius;
            float y = float.Sin(angle) * radius + (float.Sin(angle) >= 0f ? stretch : -stretch);
            vertices[i + 1] = new Vector3(x, y, 0f);
            uv[i + 1] = new Vector2(0.5f + x, 0.5f + y / (1f + 2f * stretch));
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = (i + 1) % sides + 1;
            triangles[i * 3 + 2] = i + 1;
        }
        mesh.vertices = vertices;
        mesh.uv = uv;
        mesh.triangles = triangles;
    }
}

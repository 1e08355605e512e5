namespace KilnEngine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object with its material's main texture.
/// A mesh whose triangles point past its vertices is not drawn, and reported once.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private readonly List<FrameVertex> _scratch = new();
    private Mesh? _reported;

    internal override Bounds? LocalBounds => GetComponent<MeshFilter>()?.sharedMesh is { } mesh && EngineObject.IsAlive(mesh) ? mesh.bounds : null;

    internal override void Emit(FrameList frame, in CameraView view) =>
        EmitMesh(this, GetComponent<MeshFilter>()?.sharedMesh, frame, view, _scratch, ref _reported);

    /// <summary>Draws a mesh at the renderer's transform; a mesh whose triangles do not fit its vertices is reported once.</summary>
    internal static void EmitMesh(Renderer renderer, Mesh? mesh, FrameList frame, in CameraView view, List<FrameVertex> scratch, ref Mesh? reported)
    {
        if (mesh is null || !EngineObject.IsAlive(mesh))
        {
            return;
        }
        ReadOnlySpan<Vector3> vertices = mesh.VertexSpan;
        ReadOnlySpan<int> triangles = mesh.TriangleSpan;
        if (vertices.Length == 0 || triangles.Length == 0)
        {
            return;
        }
        if (!IsValid(vertices.Length, triangles))
        {
            if (!ReferenceEquals(reported, mesh))
            {
                reported = mesh;
                Log.Error($"The mesh '{mesh.Name}' has triangles that do not fit its {vertices.Length} vertices; it is not drawn.", renderer);
            }
            return;
        }

        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        ReadOnlySpan<Color32> colors = mesh.ColorSpan;
        Matrix4x4 toWorld = renderer.transform.localToWorldMatrix;
        scratch.Clear();
        for (int i = 0; i < vertices.Length; i++)
        {
            var (x, y) = view.ToPixel(toWorld.MultiplyPoint3x4(vertices[i]));
            Vector2 t = i < uv.Length ? uv[i] : Vector2.zero;
            Color32 c = i < colors.Length ? colors[i] : new Color32(255, 255, 255, 255);
            scratch.Add(new FrameVertex(x, y, t.x, t.y, c.r, c.g, c.b, c.a));
        }
        var material = renderer.sharedMaterial;
        frame.AddMesh(material?.mainTexture, material, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch), triangles);
    }

    private static bool IsValid(int vertexCount, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0) { return false; }
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertexCount) { return false; }
        }
        return true;
    }
}

using KilnEngine;
using KilnEngine.UI;

/// <summary>What both radar graphics draw with: axis directions and line quads.</summary>
internal static class RadarMesh
{
    public const float TwoPi = 6.2831855f;
    public const float HalfPi = 1.5707964f;

    /// <summary>The direction of axis k: axis 0 straight up, the others counter-clockwise.</summary>
    public static Vector2 Axis(float perRadian, int k)
    {
        float theta = perRadian * k + HalfPi;
        return new Vector2(float.Cos(theta), float.Sin(theta));
    }

    /// <summary>
    /// A line from start to end as a quad of the given width: S+O, E+O, E−O, S−O with O the
    /// half-width offset across the line, never pointing down. A line of no length has no
    /// direction and becomes four vertices at its start, which draw nothing.
    /// </summary>
    public static void GetQuad(VertexHelper vh, Vector2 start, Vector2 end, Color32 color, float width)
    {
        float half = width * 0.5f;
        Vector2 delta = end - start;
        float length = delta.magnitude;
        Vector2 offset = Vector2.zero;
        if (length > 0f)
        {
            var u = new Vector2(delta.x * half / length, delta.y * half / length);
            offset = u.x > 0f ? new Vector2(-u.y, u.x) : new Vector2(u.y, -u.x);
        }
        else
        {
            end = start;
        }
        int b = vh.currentVertCount;
        vh.AddVert(Vertex(start + offset, color));
        vh.AddVert(Vertex(end + offset, color));
        vh.AddVert(Vertex(end - offset, color));
        vh.AddVert(Vertex(start - offset, color));
        vh.AddTriangle(b, b + 1, b + 2);
        vh.AddTriangle(b + 2, b + 3, b);
    }

    public static UIVertex Vertex(Vector2 position, Color32 color) => new()
    {
        position = new Vector3(position.x, position.y, 0f),
        color = color,
    };
}

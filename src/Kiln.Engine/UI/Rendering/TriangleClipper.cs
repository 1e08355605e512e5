/*
 * Trims a triangle against the four sides of a rectangle in turn, each pass handing its surviving
 * polygon to the next; fewer than three points left means there is nothing to draw.
 */
using KilnEngine.Rendering;

namespace KilnEngine.UI;

/// <summary>Cuts screen-space triangles to an axis-aligned rectangle, interpolating texture coordinates and colours.</summary>
internal static class TriangleClipper
{
    public static void Clip(ReadOnlySpan<FrameVertex> triangle, Rect clip, List<FrameVertex> polygon)
    {
        polygon.Clear();
        foreach (var v in triangle) polygon.Add(v);
        // Each side adds at most one corner to a convex shape, so 3 + 4 = 7 points fit without
        // growing.
        var scratch = new List<FrameVertex>(8);
        ClipEdge(polygon, scratch, v => v.X - clip.xMin);
        ClipEdge(polygon, scratch, v => clip.xMax - v.X);
        ClipEdge(polygon, scratch, v => v.Y - clip.yMin);
        ClipEdge(polygon, scratch, v => clip.yMax - v.Y);
    }

    private static void ClipEdge(List<FrameVertex> polygon, List<FrameVertex> scratch, Func<FrameVertex, float> inside)
    {
        scratch.Clear();
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            float da = inside(a), db = inside(b);
            if (da >= 0) scratch.Add(a);
            // The signs differ here, so the divisor is not zero: distances 3 and -1 give t = 0.75.
            if ((da >= 0) != (db >= 0)) scratch.Add(Lerp(a, b, da / (da - db)));
        }
        polygon.Clear();
        polygon.AddRange(scratch);
    }

    private static FrameVertex Lerp(FrameVertex a, FrameVertex b, float t) => new(
        a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.U + (b.U - a.U) * t, a.V + (b.V - a.V) * t,
        L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));

    private static byte L(byte a, byte b, float t) => (byte)Math.Clamp(float.Round(a + (b - a) * t), 0, 255);
}

/*
 * Builds UI image geometry by appending coloured, textured triangles to the VertexHelper the
 * caller passes in. It holds no state of its own, and triangle indices are offset by the vertex
 * count found on entry, so several shapes can share one helper. Plain, sliced, tiled and bar fills
 * all end in the corner-based Quad, with Tiled handing its border to Sliced. Radial fills instead
 * go from Filled to Radial, which emits a triangle fan around a pivot chosen by RadialFrame.
 */
namespace KilnEngine.UI;

/// <summary>
/// The meshes of the image kinds. Rectangles are in local space; texture rectangles are (u min, v min, u max,
/// v max); borders are (left, bottom, right, top) in local units.
/// </summary>
public static class ImageMeshBuilder
{
    public static void Quad(VertexHelper vh, Rect rect, Vector4 uv, Color32 color) =>
        Quad(vh, new Vector2(rect.xMin, rect.yMin), new Vector2(rect.xMax, rect.yMax), new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.w), color);

    public static void Quad(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        // Read before any vertex is added: the triangle indices below count from here, not from
        // zero.
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(min.x, min.y, 0), color, new Vector4(uvMin.x, uvMin.y, 0, 0));
        vh.AddVert(new Vector3(min.x, max.y, 0), color, new Vector4(uvMin.x, uvMax.y, 0, 0));
        vh.AddVert(new Vector3(max.x, max.y, 0), color, new Vector4(uvMax.x, uvMax.y, 0, 0));
        vh.AddVert(new Vector3(max.x, min.y, 0), color, new Vector4(uvMax.x, uvMin.y, 0, 0));
        // Vertices run bottom left, top left, top right, bottom right, so both triangles wind
        // clockwise with y up. The radial fan keeps the same winding.
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Nine patches: corners kept at their size, edges and centre stretched.</summary>
    public static void Sliced(VertexHelper vh, Rect rect, Vector4 outerUV, Vector4 innerUV, Vector4 border, Color32 color, bool fillCenter)
    {
        // Only the positions shrink here; the texture rectangles stay whole, so a squeezed corner
        // still shows its full piece of the sprite.
        border = FitBorder(border, rect);
        float[] xs = [rect.xMin, rect.xMin + border.x, rect.xMax - border.z, rect.xMax];
        float[] ys = [rect.yMin, rect.yMin + border.y, rect.yMax - border.w, rect.yMax];
        float[] us = [outerUV.x, innerUV.x, innerUV.z, outerUV.z];
        float[] vs = [outerUV.y, innerUV.y, innerUV.w, outerUV.w];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                // A zero border gives a column or row of no width, and fitted borders that meet
                // leave no middle; such patches would add vertices that cover nothing.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                Quad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
    }

    /// <summary>
    /// Borders as in <see cref="Sliced"/>; the centre repeats the sprite's inner part at <paramref name="tileSize"/>,
    /// the last row and column cut short (with their texture rectangle cut to match).
    /// </summary>
    public static void Tiled(VertexHelper vh, Rect rect, Vector4 outerUV, Vector4 innerUV, Vector4 border, Vector2 tileSize, Color32 color, bool fillCenter)
    {
        border = FitBorder(border, rect);
        bool hasBorder = border.x + border.y + border.z + border.w > 0;
        if (hasBorder)
            Sliced(vh, rect, outerUV, innerUV, border, color, fillCenter: false);
        if (!fillCenter) return;
        var centre = Rect.MinMaxRect(rect.xMin + border.x, rect.yMin + border.y, rect.xMax - border.z, rect.yMax - border.w);
        // Without a border there is no inner part to single out, so the whole sprite is the tile.
        var uv = hasBorder ? innerUV : outerUV;
        // Besides skipping an empty centre, this protects the loops below, which would never
        // advance with a tile size of zero. The border is already drawn by then.
        if (tileSize.x <= 0 || tileSize.y <= 0 || centre.width <= 0 || centre.height <= 0) return;
        // A guard against a huge rect of tiny tiles, which would build millions of quads.
        const int maxTiles = 16384;
        // 16384 is 128 × 128, so raising each side to at least 1/128 of the centre brings the
        // count back to about the limit. A 1000 × 1000 centre with tiles of 1 would need 1,000,000
        // quads; its tiles become 7.8125 wide and high. An axis whose tiles are already larger
        // keeps its size.
        if (Math.Ceiling(centre.width / tileSize.x) * Math.Ceiling(centre.height / tileSize.y) > maxTiles)
            tileSize = new Vector2(float.Max(tileSize.x, centre.width / 128), float.Max(tileSize.y, centre.height / 128));
        // The small tolerance keeps rounding in the repeated additions from producing a sliver of
        // a tile at the far edge.
        for (float y = centre.yMin; y < centre.yMax - 1e-4f; y += tileSize.y)
        {
            float y2 = float.Min(y + tileSize.y, centre.yMax);
            float v2 = uv.y + (uv.w - uv.y) * (y2 - y) / tileSize.y;
            for (float x = centre.xMin; x < centre.xMax - 1e-4f; x += tileSize.x)
            {
                float x2 = float.Min(x + tileSize.x, centre.xMax);
                // The texture is cut by the share of the tile that fits: tiles of 40 across a
                // width of 100 end at 40, 80 and 100, and the last shows half of the u range.
                float u2 = uv.x + (uv.z - uv.x) * (x2 - x) / tileSize.x;
                Quad(vh, new Vector2(x, y), new Vector2(x2, y2), new Vector2(uv.x, uv.y), new Vector2(u2, v2), color);
            }
        }
    }

    /// <summary>
    /// A part of the rectangle, <paramref name="amount"/> from 0 to 1: a bar from the origin side (horizontal,
    /// vertical) or a sector around a corner (radial 90), an edge's middle (radial 180) or the centre (radial 360).
    /// </summary>
    public static void Filled(VertexHelper vh, Rect rect, Vector4 uv, Color32 color, FillMethod method, int origin, float amount, bool clockwise)
    {
        amount = KilnMath.Clamp01(amount);
        if (amount <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    // Size and texture range shrink by the same factor, so the image is uncovered
                    // rather than squeezed. With width 200, amount 0.25 and a nonzero origin, the
                    // bar is the rightmost 50 units with the last quarter of the u range.
                    float w = rect.width * amount, du = (uv.z - uv.x) * amount;
                    if (origin == 0) Quad(vh, new Rect(rect.xMin, rect.yMin, w, rect.height), new Vector4(uv.x, uv.y, uv.x + du, uv.w), color);
                    else Quad(vh, new Rect(rect.xMax - w, rect.yMin, w, rect.height), new Vector4(uv.z - du, uv.y, uv.z, uv.w), color);
                    return;
                }
            case FillMethod.Vertical:
                {
                    float h = rect.height * amount, dv = (uv.w - uv.y) * amount;
                    if (origin == 0) Quad(vh, new Rect(rect.xMin, rect.yMin, rect.width, h), new Vector4(uv.x, uv.y, uv.z, uv.y + dv), color);
                    else Quad(vh, new Rect(rect.xMin, rect.yMax - h, rect.width, h), new Vector4(uv.x, uv.w - dv, uv.z, uv.w), color);
                    return;
                }
            default:
                Radial(vh, rect, uv, color, method, origin, amount, clockwise);
                return;
        }
    }

    private static void Radial(VertexHelper vh, Rect rect, Vector4 uv, Color32 color, FillMethod method, int origin, float amount, bool clockwise)
    {
        // The mask maps any origin to 0 through 3, so 5 acts as 1.
        var (centre, startCcw, startCw, range) = RadialFrame(rect, method, origin & 3);
        float start = clockwise ? startCw : startCcw;
        // The amount scales the angle, not the covered area; in a rectangle that isn't square,
        // equal steps can uncover unequal areas.
        float sweep = range * amount * (clockwise ? -1 : 1);
        var points = new List<Vector2> { RayToEdge(rect, centre, start) };
        var corners = new List<(float Delta, Vector2 Point)>();
        foreach (var corner in new[] { rect.min, new Vector2(rect.xMin, rect.yMax), rect.max, new Vector2(rect.xMax, rect.yMin) })
        {
            var d = corner - centre;
            // A corner that is itself the pivot, as in a radial 90 fill, has no direction from it.
            if (d.sqrMagnitude < 1e-8f) continue;
            float angle = float.Atan2(d.y, d.x);
            // Distance from the start angle, measured in the direction of the sweep, so one test
            // and one sort serve both directions.
            float delta = Wrap(clockwise ? start - angle : angle - start);
            // Corners on the first or last ray are left out because RayToEdge already yields those
            // points. A full counter-clockwise radial 90 from bottom left on a 100 × 100 rect
            // gives (100, 0), (100, 100), (0, 100): two triangles.
            if (delta > 1e-5f && delta < float.Abs(sweep) - 1e-5f) corners.Add((delta, corner));
        }
        points.AddRange(corners.OrderBy(c => c.Delta).Select(c => c.Point));
        points.Add(RayToEdge(rect, centre, start + sweep));

        int first = vh.currentVertCount;
        vh.AddVert(new Vector3(centre.x, centre.y, 0), color, UVAt(rect, uv, centre));
        foreach (var p in points) vh.AddVert(new Vector3(p.x, p.y, 0), color, UVAt(rect, uv, p));
        // Counter-clockwise points come in the opposite order, so their last two indices are
        // swapped to keep the winding equal.
        for (int i = 0; i < points.Count - 1; i++)
            if (clockwise) vh.AddTriangle(first, first + 1 + i, first + 2 + i);
            else vh.AddTriangle(first, first + 2 + i, first + 1 + i);
    }

    // Centre, start angle counter-clockwise, start angle clockwise and the full sweep of a radial fill.
    private static (Vector2, float, float, float) RadialFrame(Rect r, FillMethod method, int origin)
    {
        // For the 90 and 180 fills, the counter-clockwise start plus the range is the clockwise
        // start, give or take a full turn, so both directions cover the same area. Keep that when
        // changing an angle.
        const float pi = float.Pi, half = float.Pi / 2;
        return method switch
        {
            // Corners: bottom left, top left, top right, bottom right.
            FillMethod.Radial90 => origin switch
            {
                0 => (r.min, 0f, half, half),
                1 => (new Vector2(r.xMin, r.yMax), -half, 0f, half),
                2 => (r.max, pi, -half, half),
                _ => (new Vector2(r.xMax, r.yMin), half, pi, half),
            },
            // Edges: bottom, left, top, right.
            FillMethod.Radial180 => origin switch
            {
                0 => (new Vector2(r.center.x, r.yMin), 0f, pi, pi),
                1 => (new Vector2(r.xMin, r.center.y), -half, half, pi),
                2 => (new Vector2(r.center.x, r.yMax), pi, 0f, pi),
                _ => (new Vector2(r.xMax, r.center.y), half, -half, pi),
            },
            // Start directions: bottom, right, top, left.
            _ => origin switch
            {
                0 => (r.center, -half, -half, 2 * pi),
                1 => (r.center, 0f, 0f, 2 * pi),
                2 => (r.center, half, half, 2 * pi),
                _ => (r.center, pi, pi, 2 * pi),
            },
        };
    }

    private static float Wrap(float angle)
    {
        float full = 2 * float.Pi;
        // The remainder keeps the sign of the angle, so a negative one needs a full turn added:
        // -π/2 becomes 3π/2.
        angle %= full;
        return angle < 0 ? angle + full : angle;
    }

    private static Vector2 RayToEdge(Rect r, Vector2 from, float angle)
    {
        float dx = float.Cos(angle), dy = float.Sin(angle);
        // The cosine of π/2 comes out as a tiny negative float. From a pivot on the left edge that
        // would give a distance of zero to that edge, and the ray would end at the pivot instead
        // of the top edge.
        if (float.Abs(dx) < 1e-6f) dx = 0;
        if (float.Abs(dy) < 1e-6f) dy = 0;
        float tx = dx > 0 ? (r.xMax - from.x) / dx : dx < 0 ? (r.xMin - from.x) / dx : float.PositiveInfinity;
        float ty = dy > 0 ? (r.yMax - from.y) / dy : dy < 0 ? (r.yMin - from.y) / dy : float.PositiveInfinity;
        // The nearer edge line is where the ray leaves the rect; an axis it doesn't move along is
        // infinitely far and drops out.
        float t = float.Min(tx, ty);
        return new Vector2(KilnMath.Clamp(from.x + dx * t, r.xMin, r.xMax), KilnMath.Clamp(from.y + dy * t, r.yMin, r.yMax));
    }

    private static Vector4 UVAt(Rect r, Vector4 uv, Vector2 p)
    {
        // A rect without width or height takes the minimum texture coordinate on that axis instead
        // of dividing by zero.
        float fx = r.width > 0 ? (p.x - r.xMin) / r.width : 0;
        float fy = r.height > 0 ? (p.y - r.yMin) / r.height : 0;
        return new Vector4(uv.x + (uv.z - uv.x) * fx, uv.y + (uv.w - uv.y) * fy, 0, 0);
    }

    // Borders larger than the rect shrink in proportion, so opposite corners meet instead of overlapping.
    private static Vector4 FitBorder(Vector4 border, Rect rect)
    {
        float h = border.x + border.z, v = border.y + border.w;
        // Left 30 and right 10 in a width of 20 scale by 0.5 to 15 and 5, leaving no middle. Each
        // axis scales on its own.
        if (h > rect.width && h > 0) { float s = rect.width / h; border.x *= s; border.z *= s; }
        if (v > rect.height && v > 0) { float s = rect.height / v; border.y *= s; border.w *= s; }
        return border;
    }
}

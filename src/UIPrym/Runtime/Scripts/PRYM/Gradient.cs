/*
 * Recolours the vertices of a UI mesh in place. ModifyMesh makes one pass to copy the vertices and
 * find the four corner ones, picks a colour per corner from TapeDirection, then makes a second
 * pass that blends those colours by position and writes each vertex back under its index. Nearest
 * takes over when the box between the corners has no usable area.
 */
using KilnEngine;
using KilnEngine.UI;

namespace UIPrym;

/// <summary>Colours its element's mesh with a bilinear blend of four corner colours.</summary>
public class Gradient : BaseMeshEffect
{
    public enum E_DrawDirection { Vertical = 0, Horizontal = 1, AllCorner = 2 }

    /// <summary>One mesh vertex while it is being coloured: a copy, its index in the mesh, its colour.</summary>
    public struct GradientVertex
    {
#pragma warning disable IDE1006, CA1051 // the package's record names
        public UIVertex vertex;
        public int id;
        public Color color;
#pragma warning restore IDE1006, CA1051
    }

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public E_DrawDirection TapeDirection = E_DrawDirection.Vertical;
    public Color TopLeft = Color.white;
    public Color TopRight = Color.white;
    public Color bottomLeft = Color.white;
    public Color bottomRight = Color.white;
#pragma warning restore IDE1006

    public override void ModifyMesh(VertexHelper vh)
    {
        // The corner search starts from vertex 0, so an empty mesh must leave here.
        if (!IsActive() || vh.currentVertCount == 0) return;
        var vertices = new GradientVertex[vh.currentVertCount];
        // Vertex 0 is stored in the first turn before At reads it. A later vertex takes a corner
        // only if it lies at least as far out on both axes; further out on one and further in on
        // the other is not enough.
        int bl = 0, tl = 0, tr = 0, br = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vh.Vertices[i];
            vertices[i] = new GradientVertex { vertex = v, id = i, color = v.color };
            var p = v.position;
            // Ties replace the corner, so the last of equal vertices wins.
            if (p.x <= At(vertices, bl).x && p.y <= At(vertices, bl).y) bl = i;
            if (p.x <= At(vertices, tl).x && p.y >= At(vertices, tl).y) tl = i;
            if (p.x >= At(vertices, tr).x && p.y >= At(vertices, tr).y) tr = i;
            if (p.x >= At(vertices, br).x && p.y <= At(vertices, br).y) br = i;
        }

        Color cBL, cBR, cTL, cTR;
        switch (TapeDirection)
        {
            // The top edge takes TopLeft and the bottom edge bottomLeft; the two right-hand
            // colours play no part.
            case E_DrawDirection.Vertical: (cTL, cTR, cBL, cBR) = (TopLeft, TopLeft, bottomLeft, bottomLeft); break;
            // The order of the tuple differs here: both left corners come first, then both right
            // ones.
            case E_DrawDirection.Horizontal: (cTL, cBL, cTR, cBR) = (TopLeft, TopLeft, TopRight, TopRight); break;
            case E_DrawDirection.AllCorner: (cTL, cTR, cBL, cBR) = (TopLeft, TopRight, bottomLeft, bottomRight); break;
            // A value outside the enum blends the colours the corner vertices already had.
            default: (cTL, cTR, cBL, cBR) = (vertices[tl].color, vertices[tr].color, vertices[bl].color, vertices[br].color); break;
        }

        float left = At(vertices, bl).x, bottom = At(vertices, bl).y, right = At(vertices, tr).x, top = At(vertices, tr).y;
        float area = (right - left) * (top - bottom);
        foreach (var gv in vertices)
        {
            var p = gv.vertex.position;
            // Each corner weighs as much as the rectangle between the vertex and the opposite
            // corner, and the four weights add up to the area. In a 10 by 10 box, a vertex at (5,
            // 10) gives both top corners 50 and both bottom ones 0, so it gets an even mix of the
            // top colours.
            Color blended = area != 0 && float.IsFinite(area)
                ? (cBL * ((right - p.x) * (top - p.y)) + cBR * ((p.x - left) * (top - p.y))
                   + cTL * ((right - p.x) * (p.y - bottom)) + cTR * ((p.x - left) * (p.y - bottom))) * (1 / area)
                : Nearest(p, (At(vertices, bl), cBL), (At(vertices, br), cBR), (At(vertices, tl), cTL), (At(vertices, tr), cTR));
            // The loop variable is read-only, so the colour is set on a copy.
            var vertex = gv.vertex;
            vertex.color = blended;
            vh.SetUIVertex(vertex, gv.id);
        }
    }

    private static Vector3 At(GradientVertex[] vertices, int index) => vertices[index].vertex.position;

    /// <summary>A flat box has no area to blend over: each vertex takes the colour of the corner nearest to it.</summary>
    private static Color Nearest(Vector3 p, params (Vector3 Corner, Color Color)[] corners)
    {
        var best = corners[0];
        float bestDistance = float.MaxValue;
        foreach (var corner in corners)
        {
            float dx = p.x - corner.Corner.x, dy = p.y - corner.Corner.y;
            float distance = dx * dx + dy * dy;
            // On equal distance the earlier corner stays, in the order bottom left, bottom right,
            // top left, top right.
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = corner;
            }
        }
        return best.Color;
    }
}

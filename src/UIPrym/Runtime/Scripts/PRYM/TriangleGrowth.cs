using KilnEngine;
using KilnEngine.UI;

namespace UIPrym;

/// <summary>
/// How the corners of one triangle of a quad move outwards: away from the centre of its bounds on both axes, each
/// corner's uv moving by as much texture along the triangle's edge that runs mostly along that axis, so the texture
/// stays where it was while the triangle grows around it.
/// </summary>
internal readonly struct TriangleGrowth
{
    private readonly Vector2 _centre;
    private readonly Vector2 _xEdge, _xUv, _yEdge, _yUv;

    public TriangleGrowth(in UIVertex a, in UIVertex b, in UIVertex c)
    {
        float minX = float.Min(a.position.x, float.Min(b.position.x, c.position.x));
        float maxX = float.Max(a.position.x, float.Max(b.position.x, c.position.x));
        float minY = float.Min(a.position.y, float.Min(b.position.y, c.position.y));
        float maxY = float.Max(a.position.y, float.Max(b.position.y, c.position.y));
        _centre = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);

        var edge1 = new Vector2(b.position.x - a.position.x, b.position.y - a.position.y);
        var edge2 = new Vector2(c.position.x - b.position.x, c.position.y - b.position.y);
        var uvEdge1 = new Vector2(b.uv0.x - a.uv0.x, b.uv0.y - a.uv0.y);
        var uvEdge2 = new Vector2(c.uv0.x - b.uv0.x, c.uv0.y - b.uv0.y);
        bool firstIsX = float.Abs(PerUnit(edge1, edge1).x) > float.Abs(PerUnit(edge2, edge2).x);
        (_xEdge, _xUv) = firstIsX ? (edge1, uvEdge1) : (edge2, uvEdge2);
        (_yEdge, _yUv) = firstIsX ? (edge2, uvEdge2) : (edge1, uvEdge1);
    }

    /// <summary>Moves the corner <paramref name="grow"/> outwards on each axis; gives how far its uv moves with it.</summary>
    public Vector2 Grow(ref Vector3 position, float grow)
    {
        float dx = position.x > _centre.x ? grow : -grow;
        float dy = position.y > _centre.y ? grow : -grow;
        position = new Vector3(position.x + dx, position.y + dy, position.z);
        return PerUnit(_xUv, _xEdge) * (dx * (_xEdge.x > 0 ? 1 : -1)) + PerUnit(_yUv, _yEdge) * (dy * (_yEdge.y > 0 ? 1 : -1));
    }

    /// <summary>Per unit of length along an edge; nothing along an edge shorter than 0.00001.</summary>
    private static Vector2 PerUnit(Vector2 value, Vector2 edge)
    {
        float length = edge.magnitude;
        return length < 0.00001f ? Vector2.zero : value / length;
    }
}

/*
 * Turns the solid cells of a tilemap into world-space boxes on demand, keeping no shapes between
 * queries. CollectShapes builds boxes for the cells near a region, while Raycast steps from cell
 * to cell along the ray and hands each solid box to Shape2D for the exact hit. Both rely on
 * IsSolid to choose cells and CellCorners to place them. Without a tilemap, or with one of zero
 * width, there are no shapes and no hits, and the bounds shrink to the object's position.
 */
using KilnEngine.Tiles;

namespace KilnEngine.Physics2D;

/// <summary>The solid cells of the tilemap on the same object: one box per cell whose tile has a collider
/// type. It reads the tilemap at each query, so tile changes count at once.</summary>
public sealed class TilemapCollider2D : Collider2D
{
    // A cast through an open map stops after this many cells.
    private const int MaxCellsPerCast = 1 << 20;

    private Tilemap? Map => GetComponent<Tilemap>();

    internal override Aabb WorldBounds()
    {
        if (Map is not { } map || map.size.x == 0)
        {
            var p = transform.position;
            return new Aabb(p, p);
        }

        var box = map.localBounds;
        // All four corners are converted, because under rotation two opposite ones no longer span
        // the box.
        Span<Vector2> corners =
        [
            ToWorld(new Vector2(box.min.x, box.min.y)), ToWorld(new Vector2(box.max.x, box.min.y)),
            ToWorld(new Vector2(box.max.x, box.max.y)), ToWorld(new Vector2(box.min.x, box.max.y)),
        ];
        return Aabb.Around(corners);
    }

    internal override void CollectShapes(in Aabb region, List<Shape2D> into)
    {
        if (Map is not { } map || map.size.x == 0)
        {
            return;
        }

        // The range is inclusive while the map's upper bounds are exclusive, hence the - 1 below.
        // Only x and y are narrowed by the region; every z layer is scanned.
        var (min, max) = CellRange(map, region);
        var bounds = map.cellBounds;
        for (int z = bounds.zMin; z < bounds.zMax; z++)
        {
            for (int y = Math.Max(min.y, bounds.yMin); y <= Math.Min(max.y, bounds.yMax - 1); y++)
            {
                for (int x = Math.Max(min.x, bounds.xMin); x <= Math.Min(max.x, bounds.xMax - 1); x++)
                {
                    var cell = new Vector3Int(x, y, z);
                    if (IsSolid(map, cell))
                    {
                        into.Add(Shape2D.Polygon(CellCorners(map, cell)));
                    }
                }
            }
        }
    }

    /// <summary>Walks the cells along the ray in the map's own space and tests only the solid ones.</summary>
    internal override bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = Vector2.zero;
        if (Map is not { } map || map.size.x == 0)
        {
            return false;
        }

        // The direction is deliberately not normalized after conversion: t then remains world
        // distance and can be compared with maxDistance. With an object scale of 2 and a pitch of
        // 1, world direction (1, 0) becomes (0.5, 0), so crossing one cell takes t = 2.
        var toLocal = transform.worldToLocalMatrix;
        var localOrigin = (Vector2)toLocal.MultiplyPoint3x4(new Vector3(origin.x, origin.y, transform.position.z));
        var localDirection = (Vector2)toLocal.MultiplyVector(new Vector3(direction.x, direction.y, 0f));
        var pitch = new Vector2(map.cellSize.x + map.cellGap.x, map.cellSize.y + map.cellGap.y);

        // The ray in cell units: cell (x, y) spans [x, x + 1) on each axis.
        var o = new Vector2(localOrigin.x / pitch.x, localOrigin.y / pitch.y);
        var d = new Vector2(localDirection.x / pitch.x, localDirection.y / pitch.y);
        var bounds = map.cellBounds;
        if (!ClipToBox(o, d, new Vector2(bounds.xMin, bounds.yMin), new Vector2(bounds.xMax, bounds.yMax), out var tEnter, out var tExit))
        {
            return false;
        }

        tExit = float.Min(tExit, maxDistance);
        // tEnter is negative when the ray starts within the map's box; the walk then begins at the
        // origin.
        var t = float.Max(tEnter, 0f);
        if (t > tExit)
        {
            return false;
        }

        var p = o + d * t;
        // A ray entering through the upper side lands on the exclusive bound: at x = 4 in columns
        // 0 to 3 the floor is 4, which the clamp turns into 3.
        int x = Math.Clamp(KilnMath.FloorToInt(p.x), bounds.xMin, bounds.xMax - 1);
        int y = Math.Clamp(KilnMath.FloorToInt(p.y), bounds.yMin, bounds.yMax - 1);
        int stepX = d.x > 0f ? 1 : -1, stepY = d.y > 0f ? 1 : -1;
        float deltaX = d.x != 0f ? float.Abs(1f / d.x) : float.PositiveInfinity;
        float deltaY = d.y != 0f ? float.Abs(1f / d.y) : float.PositiveInfinity;
        // nextX is the t of the next column border and deltaX the t between borders. With o.x =
        // 0.25 and d.x = 0.5, the borders come at 1.5, 3.5 and so on. An axis without movement
        // gets infinity and is never stepped.
        float nextX = d.x != 0f ? ((d.x > 0f ? x + 1 : x) - o.x) / d.x : float.PositiveInfinity;
        float nextY = d.y != 0f ? ((d.y > 0f ? y + 1 : y) - o.y) / d.y : float.PositiveInfinity;

        // Cells are visited in order along the ray, so the first box hit ends the search.
        for (int steps = 0; steps < MaxCellsPerCast; steps++)
        {
            for (int z = bounds.zMin; z < bounds.zMax; z++)
            {
                var cell = new Vector3Int(x, y, z);
                // The exact test is still needed in a solid cell, since its box leaves out the
                // cell gap and the ray may slip through there.
                if (IsSolid(map, cell) && Shape2D.Polygon(CellCorners(map, cell)).Raycast(origin, direction, maxDistance, out distance, out normal))
                {
                    return true;
                }
            }

            // Steps over whichever border comes first. On a tie y goes first, so a ray through a
            // cell corner also visits the neighbour in y before the diagonal cell.
            if (nextX < nextY)
            {
                if (nextX > tExit) { break; }
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                if (nextY > tExit) { break; }
                y += stepY;
                nextY += deltaY;
            }

            // The ray is straight, so once outside the bounds it can't come back in.
            if (x < bounds.xMin || x >= bounds.xMax || y < bounds.yMin || y >= bounds.yMax)
            {
                break;
            }
        }

        // A box tested but missed may have written to the outputs, so they count only when the
        // result is true.
        return false;
    }

    /// <summary>
    /// A Sprite cell counts only while it has a sprite, and then as a full cell box, not the
    /// sprite's outline.
    /// </summary>
    private static bool IsSolid(Tilemap map, Vector3Int cell) => map.GetColliderType(cell) switch
    {
        TileColliderType.Grid => true,
        TileColliderType.Sprite => map.GetSprite(cell) != null,
        _ => false,
    };

    private Vector2[] CellCorners(Tilemap map, Vector3Int cell)
    {
        // Uses the cell size without the gap, so spaces between cells stay open.
        var min = map.CellToLocal(cell);
        var size = map.cellSize;
        return
        [
            ToWorld(new Vector2(min.x, min.y)),
            ToWorld(new Vector2(min.x + size.x, min.y)),
            ToWorld(new Vector2(min.x + size.x, min.y + size.y)),
            ToWorld(new Vector2(min.x, min.y + size.y)),
        ];
    }

    /// <summary>The cells whose boxes may meet a world region.</summary>
    private (Vector3Int Min, Vector3Int Max) CellRange(Tilemap map, in Aabb region)
    {
        var toLocal = transform.worldToLocalMatrix;
        var z = transform.position.z;
        Span<Vector2> corners =
        [
            toLocal.MultiplyPoint3x4(new Vector3(region.Min.x, region.Min.y, z)),
            toLocal.MultiplyPoint3x4(new Vector3(region.Max.x, region.Min.y, z)),
            toLocal.MultiplyPoint3x4(new Vector3(region.Max.x, region.Max.y, z)),
            toLocal.MultiplyPoint3x4(new Vector3(region.Min.x, region.Max.y, z)),
        ];
        // Under rotation this box is larger than the region itself, so the range may include extra
        // cells but still covers the region.
        var local = Aabb.Around(corners);
        var min = map.LocalToCell(local.Min);
        var max = map.LocalToCell(local.Max);
        return (min, max);
    }

    /// <summary>Slab test of a ray against a box; the times are in units of the ray's direction.</summary>
    private static bool ClipToBox(Vector2 o, Vector2 d, Vector2 min, Vector2 max, out float tEnter, out float tExit)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        for (int axis = 0; axis < 2; axis++)
        {
            var oa = axis == 0 ? o.x : o.y;
            var da = axis == 0 ? d.x : d.y;
            var lo = axis == 0 ? min.x : min.y;
            var hi = axis == 0 ? max.x : max.y;
            // A ray parallel to this pair of sides either stays between them, setting no limit, or
            // misses; dividing by da would be useless here.
            if (float.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (lo - oa) / da;
            var t2 = (hi - oa) / da;
            // The ray is in the box while it is between both pairs of sides, so the latest entry
            // and earliest exit count. From (-1, 0.5) along +x into a box 4 wide and 1 high at the
            // origin, they are 1 and 5.
            tEnter = float.Max(tEnter, float.Min(t1, t2));
            tExit = float.Min(tExit, float.Max(t1, t2));
        }

        // A negative exit time means the whole box lies behind the origin.
        return tEnter <= tExit && tExit >= 0f;
    }
}

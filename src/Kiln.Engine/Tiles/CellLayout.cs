namespace KilnEngine.Tiles;

/// <summary>The arithmetic of rectangular cells, shared by the grid and its tilemaps.</summary>
internal static class CellLayout
{
    public static Vector3 CellToLocal(Vector3 size, Vector3 gap, Vector3Int cell) =>
        new(cell.x * (size.x + gap.x), cell.y * (size.y + gap.y), cell.z * size.z);

    public static Vector3 CellToLocalInterpolated(Vector3 size, Vector3 gap, Vector3 cell) =>
        new(cell.x * (size.x + gap.x), cell.y * (size.y + gap.y), cell.z * size.z);

    // Points a rounding error below a cell edge (0.48 / 0.16 = 2.9999998) belong to the cell above it.
    private const float EdgeSlack = 1e-5f;

    /// <summary>The cell whose box holds the point; a point in a gap belongs to the cell before it.</summary>
    public static Vector3Int LocalToCell(Vector3 size, Vector3 gap, Vector3 local) =>
        new(
            KilnMath.FloorToInt(local.x / (size.x + gap.x) + EdgeSlack),
            KilnMath.FloorToInt(local.y / (size.y + gap.y) + EdgeSlack),
            size.z > 0f ? KilnMath.FloorToInt(local.z / size.z + EdgeSlack) : 0);
}

namespace KilnEngine.Tiles;

/// <summary>The cell layout of the tilemaps below it: cell (x, y, z) has its lower-left corner at
/// (x * (size.x + gap.x), y * (size.y + gap.y), z * size.z) in the local space of the object that
/// converts (the grid itself or one of its tilemaps).</summary>
public sealed class Grid : Behaviour
{
    private Vector3 _cellSize = new(1f, 1f, 0f);

    public Vector3 cellSize
    {
        get => _cellSize;
        set
        {
            if (!(value.x > 0f) || !(value.y > 0f) || value.z < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "cells need a positive width and height");
            }

            _cellSize = value;
        }
    }

    /// <summary>Space between neighbouring cells (at least minus the cell size).</summary>
    public Vector3 cellGap { get; set; }

    public Vector3 CellToLocal(Vector3Int cell) => CellLayout.CellToLocal(_cellSize, cellGap, cell);

    public Vector3Int LocalToCell(Vector3 local) => CellLayout.LocalToCell(_cellSize, cellGap, local);

    public Vector3 CellToWorld(Vector3Int cell) => transform.TransformPoint(CellToLocal(cell));

    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(transform.InverseTransformPoint(world));

    public Vector3 GetCellCenterLocal(Vector3Int cell) => CellToLocal(cell) + new Vector3(_cellSize.x * 0.5f, _cellSize.y * 0.5f, 0f);

    public Vector3 GetCellCenterWorld(Vector3Int cell) => transform.TransformPoint(GetCellCenterLocal(cell));
}

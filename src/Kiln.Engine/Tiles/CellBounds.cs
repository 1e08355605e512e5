/*
 * Describes a box of whole cells by its lowest cell and its size, and derives the max edges from
 * the two on each read, so they cannot drift apart. Tilemap builds one from its origin and size to
 * report the cells it spans. Sizes are taken as given: a zero or negative size on any axis leaves
 * a box that contains no cell and enumerates none.
 */
namespace KilnEngine.Tiles;

/// <summary>A box of cells: <see cref="position"/> is the lowest cell, <see cref="size"/> the count on each
/// axis; the max corner is exclusive.</summary>
public readonly struct CellBounds : IEquatable<CellBounds>
{
    public CellBounds(Vector3Int position, Vector3Int size)
    {
        this.position = position;
        this.size = size;
    }

    public Vector3Int position { get; }
    public Vector3Int size { get; }

    public int xMin => position.x;
    public int yMin => position.y;
    public int zMin => position.z;
    public int xMax => position.x + size.x;
    public int yMax => position.y + size.y;
    public int zMax => position.z + size.z;
    public Vector3Int min => position;
    public Vector3Int max => position + size;

    /// <summary>
    /// With position.x -2 and size.x 3, xMax is 1, so x may be -2, -1 or 0 but not 1.
    /// </summary>
    public bool Contains(Vector3Int cell) =>
        cell.x >= xMin && cell.x < xMax && cell.y >= yMin && cell.y < yMax && cell.z >= zMin && cell.z < zMax;

    /// <summary>Every cell inside, x fastest, then y, then z.</summary>
    public IEnumerable<Vector3Int> allPositionsWithin
    {
        // Cells are produced lazily as the caller iterates. A flat layer still needs size.z of 1,
        // since 0 ends the outer loop at once.
        get
        {
            for (int z = zMin; z < zMax; z++)
            {
                for (int y = yMin; y < yMax; y++)
                {
                    for (int x = xMin; x < xMax; x++)
                    {
                        yield return new Vector3Int(x, y, z);
                    }
                }
            }
        }
    }

    public static CellBounds FromMinMax(Vector3Int min, Vector3Int max) => new(min, max - min);

    public bool Equals(CellBounds other) => position == other.position && size == other.size;
    public override bool Equals(object? obj) => obj is CellBounds other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(position, size);
    public static bool operator ==(CellBounds a, CellBounds b) => a.Equals(b);
    public static bool operator !=(CellBounds a, CellBounds b) => !a.Equals(b);
    public override string ToString() => $"Position: {position}, Size: {size}";
}

/*
 * Holds whole-number 3D coordinates with exact component-wise arithmetic and equality. Conversion
 * to Vector3 is implicit, while coming back from floats needs one of the rounding methods, which
 * treat each component separately through KilnMath.
 */
namespace KilnEngine;

/// <summary>A 3-component integer vector (a script value struct).</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int x, y, z;

    public Vector3Int(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vector3Int zero => new(0, 0, 0);
    public static Vector3Int one => new(1, 1, 1);

    public static Vector3Int RoundToInt(Vector3 v) => new(KilnMath.RoundToInt(v.x), KilnMath.RoundToInt(v.y), KilnMath.RoundToInt(v.z));
    public static Vector3Int FloorToInt(Vector3 v) => new(KilnMath.FloorToInt(v.x), KilnMath.FloorToInt(v.y), KilnMath.FloorToInt(v.z));
    public static Vector3Int CeilToInt(Vector3 v) => new(KilnMath.CeilToInt(v.x), KilnMath.CeilToInt(v.y), KilnMath.CeilToInt(v.z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    /// <summary>
    /// Multiplies component by component, so (1, 2, 3) * (2, 2, 0) is (2, 4, 0); it is neither a
    /// dot nor a cross product.
    /// </summary>
    public static Vector3Int operator *(Vector3Int a, Vector3Int b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);
    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);
    /// <summary>
    /// Components beyond 16777216 in size may be rounded, as float cannot hold every larger
    /// integer.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.x, v.y, v.z);

    /// <summary>
    /// == delegates here, so both forms of comparison match the hash code.
    /// </summary>
    public readonly bool Equals(Vector3Int other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is Vector3Int other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}

/*
 * Holds whole-number 2D coordinates with exact component-wise arithmetic and equality. It widens
 * to Vector2 implicitly, but the way back goes through a named rounding method, so the caller must
 * choose how fractions are treated.
 */
namespace KilnEngine;

/// <summary>A 2-component integer vector (a script value struct).</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x, y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2Int zero => new(0, 0);
    public static Vector2Int one => new(1, 1);

    public static Vector2Int RoundToInt(Vector2 v) => new(KilnMath.RoundToInt(v.x), KilnMath.RoundToInt(v.y));
    public static Vector2Int FloorToInt(Vector2 v) => new(KilnMath.FloorToInt(v.x), KilnMath.FloorToInt(v.y));
    public static Vector2Int CeilToInt(Vector2 v) => new(KilnMath.CeilToInt(v.x), KilnMath.CeilToInt(v.y));

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static Vector2Int operator *(Vector2Int a, Vector2Int b) => new(a.x * b.x, a.y * b.y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
    /// <summary>
    /// Float holds whole numbers exactly only up to 16777216, so larger coordinates can shift:
    /// 16777217 becomes 16777216.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);

    /// <summary>
    /// Also the basis of ==, so operators, Equals and hashing agree, unlike in Vector2, where ==
    /// has a tolerance.
    /// </summary>
    public readonly bool Equals(Vector2Int other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}

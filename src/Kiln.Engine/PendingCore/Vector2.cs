/*
 * Holds two floats with the arithmetic that 2D code needs. Operators and helpers return new
 * values; the fields and the indexer's setter change one in place. The equality operators accept a
 * tiny gap, while Equals and GetHashCode work on exact components, so hashed collections use the
 * exact form.
 */
namespace KilnEngine;

// Stand-in until the engine core lands; removed at the merge.
public struct Vector2 : IEquatable<Vector2>
{
    public float x;
    public float y;
    public Vector2(float x, float y) { this.x = x; this.y = y; }
    public static Vector2 zero => new(0, 0);
    public static Vector2 one => new(1, 1);
    /// <summary>
    /// Index 0 is x; any other index, even -1, reaches y instead of throwing.
    /// </summary>
    public float this[int i] { readonly get => i == 0 ? x : y; set { if (i == 0) x = value; else y = value; } }
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly float sqrMagnitude => x * x + y * y;
    /// <summary>
    /// A length of 1e-5 or less gives zero, so there is no division by zero; (3, 4) gives (0.6,
    /// 0.8).
    /// </summary>
    public readonly Vector2 normalized { get { var m = magnitude; return m > 1e-5f ? new Vector2(x / m, y / m) : zero; } }
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);
    /// <summary>
    /// Comparing squared lengths saves a square root; the limit is a gap of about 1e-5.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);
    /// <summary>
    /// Drops z silently, so converting to Vector2 and back leaves z at 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0);
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    /// <summary>
    /// Clamping t prevents overshoot: from 0 to 8, 0.25 gives 2 and 3 gives 8.
    /// </summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) { t = Math.Clamp(t, 0, 1); return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t); }
    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x:F2}, {y:F2})";
}

/*
 * Holds three floats with basic arithmetic, returning new values from its operators. As in
 * Vector2, the equality operators tolerate a small gap while Equals and GetHashCode are exact.
 */
namespace KilnEngine;

// Stand-in until the engine core lands; removed at the merge.
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;
    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0; }
    public static Vector3 zero => new(0, 0, 0);
    public static Vector3 one => new(1, 1, 1);
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    /// <summary>
    /// Tolerant equality does not chain: x values 0, 0.000008 and 0.000016 match their neighbours,
    /// but the first and last differ.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).magnitude < 1e-5f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);
    /// <summary>
    /// float.Equals treats NaN as equal to NaN, so a vector holding NaN equals itself here but not
    /// under ==.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x:F2}, {y:F2}, {z:F2})";
}

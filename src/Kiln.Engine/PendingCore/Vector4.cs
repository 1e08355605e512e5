/*
 * Four floats with addition, equality and an implicit conversion from Vector2 that fills z and w
 * with zero.
 */
namespace KilnEngine;

// Stand-in until the engine core lands; removed at the merge.
public struct Vector4 : IEquatable<Vector4>
{
    public float x;
    public float y;
    public float z;
    public float w;
    public Vector4(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }
    public static Vector4 zero => new(0, 0, 0, 0);
    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static bool operator ==(Vector4 a, Vector4 b) => a.Equals(b);
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);
    public static implicit operator Vector4(Vector2 v) => new(v.x, v.y, 0, 0);
    /// <summary>
    /// Compares exactly, without a tolerance, so values that differ by rounding are unequal.
    /// Float.Equals makes NaN equal to NaN, which keeps equality consistent with the hash code.
    /// </summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vector4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
}

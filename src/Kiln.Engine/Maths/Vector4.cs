/*
 * Supplies 4D float vector arithmetic, with w treated like the other three components in lengths,
 * products and interpolation. Dot feeds sqrMagnitude, from which magnitude, normalized, Distance
 * and MoveTowards follow. Implicit conversions to and from Vector3 add or drop w. As in the
 * smaller float vectors, == has a tolerance while Equals and the hash code are exact.
 */
namespace KilnEngine;

/// <summary>A 4-component single-precision vector (a script value struct).</summary>
public struct Vector4 : IEquatable<Vector4>
{
    public float x, y, z, w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    public static Vector4 one => new(1f, 1f, 1f, 1f);
    /// <summary>
    /// w becomes 0, so a point that needs w = 1 must have it set afterwards.
    /// </summary>
    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    /// <summary>
    /// w is discarded without dividing by it, so this is not a perspective divide.
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);

    public float this[int index]
    {
        // Indices run from 0 to 3 in the order x, y, z, w; others throw, on reading and writing
        // alike.
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException($"Vector4 index {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException($"Vector4 index {index}");
            }
        }
    }

    public readonly float sqrMagnitude => Dot(this, this);
    public readonly float magnitude => float.Sqrt(sqrMagnitude);

    public readonly Vector4 normalized
    {
        get
        {
            var m = magnitude;
            // The threshold avoids dividing by a zero or tiny length; such vectors become zero
            // rather than unit length.
            return m > 1e-5f ? this / m : zero;
        }
    }

    public void Normalize() => this = normalized;

    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;
    public static float Distance(Vector4 a, Vector4 b) => (a - b).magnitude;
    public static Vector4 Min(Vector4 a, Vector4 b) => new(float.Min(a.x, b.x), float.Min(a.y, b.y), float.Min(a.z, b.z), float.Min(a.w, b.w));
    public static Vector4 Max(Vector4 a, Vector4 b) => new(float.Max(a.x, b.x), float.Max(a.y, b.y), float.Max(a.z, b.z), float.Max(a.w, b.w));
    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);
    /// <summary>
    /// Clamp01 guards t before the blend, so use LerpUnclamped to go past the end points.
    /// </summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, KilnMath.Clamp01(t));
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);

    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.magnitude;
        // Snaps to target when it is within maxDistance, which prevents overshoot and leaves no
        // rounding remainder. The zero check keeps a negative maxDistance from causing 0 / 0 at
        // the target.
        return distance <= maxDistance || distance == 0f ? target : current + delta / distance * maxDistance;
    }

    /// <summary>
    /// Keeps the direction and shortens only what exceeds maxLength; the test on squares saves a
    /// square root in the common path.
    /// </summary>
    public static Vector4 ClampMagnitude(Vector4 v, float maxLength) =>
        v.sqrMagnitude > maxLength * maxLength ? v.normalized * maxLength : v;

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);
    public static Vector4 operator *(Vector4 a, float s) => new(a.x * s, a.y * s, a.z * s, a.w * s);
    public static Vector4 operator *(float s, Vector4 a) => a * s;
    /// <summary>
    /// Dividing by zero does not throw; float rules give infinities or NaN.
    /// </summary>
    public static Vector4 operator /(Vector4 a, float s) => new(a.x / s, a.y / s, a.z / s, a.w / s);

    /// <summary>Approximate equality: the squared distance is below 1e-10.</summary>
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    /// <summary>
    /// Exact comparison that pairs with GetHashCode; a tolerance here would let equal values have
    /// different hashes.
    /// </summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2}, {z:F2}, {w:F2})");
}

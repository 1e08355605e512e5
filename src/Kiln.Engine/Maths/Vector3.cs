/*
 * Supplies 3D float vector arithmetic, products, lengths and interpolation, which Quaternion and
 * Ray build on. Lengths come from Dot through sqrMagnitude, and normalized turns very short
 * vectors into zero, a result that Quaternion.LookRotation tests for. Comparison with == is
 * approximate, whereas Equals and GetHashCode use exact components.
 */
namespace KilnEngine;

/// <summary>A 3-component single-precision vector (a script value struct).</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x, y, z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public Vector3(float x, float y) : this(x, y, 0f)
    {
    }

    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);

    /// <summary>
    /// Perpendicular to both inputs, and zero when they are parallel. Order matters, as swapping
    /// the arguments flips the sign: Cross(up, forward) is right, Cross(forward, up) is left.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Angle(Vector3 from, Vector3 to)
    {
        var d = float.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // Unsigned, from 0 to 180. Very short inputs give 0, and the clamp stops rounding from
        // pushing Acos into NaN.
        return d < 1e-15f ? 0f : float.Acos(KilnMath.Clamp(Dot(from, to) / d, -1f, 1f)) * KilnMath.Rad2Deg;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var sqr = onNormal.sqrMagnitude;
        // Dividing by the squared length means onNormal need not be a unit vector. Projecting (3,
        // 4, 0) on (2, 0, 0) gives 6 / 4 = 1.5 times onNormal, or (3, 0, 0). A near-zero onNormal
        // gives zero.
        return sqr < 1e-15f ? zero : onNormal * (Dot(v, onNormal) / sqr);
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException($"Vector3 index {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException($"Vector3 index {index}");
            }
        }
    }

    public readonly float sqrMagnitude => Dot(this, this);
    public readonly float magnitude => float.Sqrt(sqrMagnitude);

    public readonly Vector3 normalized
    {
        get
        {
            var m = magnitude;
            // A NaN length fails this comparison too, so it also gives zero.
            return m > 1e-5f ? this / m : zero;
        }
    }

    /// <summary>
    /// Overwrites this instance, whereas normalized returns a new value and leaves it alone.
    /// </summary>
    public void Normalize() => this = normalized;

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static Vector3 Min(Vector3 a, Vector3 b) => new(float.Min(a.x, b.x), float.Min(a.y, b.y), float.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(float.Max(a.x, b.x), float.Max(a.y, b.y), float.Max(a.z, b.z));
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, KilnMath.Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.magnitude;
        // A step from zero towards (3, 4, 0) with maxDistance 2 covers 2 of 5 units and gives
        // (1.2, 1.6, 0). Once the target is within reach it is returned as is, so repeated calls
        // settle on it.
        return distance <= maxDistance || distance == 0f ? target : current + delta / distance * maxDistance;
    }

    /// <summary>
    /// Only longer vectors are rescaled; shorter ones pass through untouched.
    /// </summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength) =>
        v.sqrMagnitude > maxLength * maxLength ? v.normalized * maxLength : v;

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator *(float s, Vector3 a) => a * s;
    public static Vector3 operator /(Vector3 a, float s) => new(a.x / s, a.y / s, a.z / s);

    /// <summary>Approximate equality: the squared distance is below 1e-10.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// Stricter than ==, and consistent with GetHashCode, so hashed collections do not apply the
    /// tolerance.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2}, {z:F2})");
}

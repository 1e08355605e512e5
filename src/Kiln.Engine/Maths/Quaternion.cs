/*
 * Represents 3D rotations and converts them to and from Euler angles, axis and angle, look
 * directions and pairs of vectors. AngleAxis and FromBasis build the components, and the *
 * operators then chain rotations or turn a vector. The constructor and public fields accept values
 * of any length, while slerping, == and the vector product expect unit length. A default struct is
 * all zeros, not identity, though Normalize maps it to identity.
 */
namespace KilnEngine;

/// <summary>A rotation as a unit quaternion (x, y, z imaginary, w real). Euler angles are degrees,
/// applied z first, then x, then y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x, y, z, w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        axis = axis.normalized;
        // Quaternion components hold the half angle: 90 degrees about up gives (0, 0.7071, 0,
        // 0.7071).
        var half = degrees * KilnMath.Deg2Rad * 0.5f;
        var s = float.Sin(half);
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, float.Cos(half));
    }

    /// <summary>
    /// The right-hand factor of a product acts first, so reordering these factors would break the
    /// match with eulerAngles.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.up) * AngleAxis(x, Vector3.right) * AngleAxis(z, Vector3.forward);

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public readonly Vector3 eulerAngles
    {
        get
        {
            // Decomposition of R = Ry * Rx * Rz: the x angle comes from the y-column's z term.
            var q = Normalize(this);
            var sinX = 2f * (q.w * q.x - q.y * q.z);
            float ex, ey, ez;
            // Within about a quarter degree of x = 90 or -90, the y and z turns share one axis and
            // only their combination is known. It all goes to y: Euler(90, 50, 20) reads back as
            // about (90, 30, 0).
            if (float.Abs(sinX) >= 0.99999f)
            {
                ex = float.CopySign(float.Pi / 2f, sinX);
                ey = 2f * float.Atan2(q.y, q.w);
                ez = 0f;
            }
            else
            {
                ex = float.Asin(sinX);
                ey = float.Atan2(2f * (q.w * q.y + q.x * q.z), 1f - 2f * (q.x * q.x + q.y * q.y));
                ez = float.Atan2(2f * (q.w * q.z + q.x * q.y), 1f - 2f * (q.x * q.x + q.z * q.z));
            }

            return new Vector3(Wrap(ex * KilnMath.Rad2Deg), Wrap(ey * KilnMath.Rad2Deg), Wrap(ez * KilnMath.Rad2Deg));
        }
    }

    public readonly Quaternion normalized => Normalize(this);

    public static Quaternion Normalize(Quaternion q)
    {
        var m = float.Sqrt(Dot(q, q));
        // A near-zero length would divide into huge or NaN components, so identity is returned.
        return m < 1e-8f ? identity : new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static Quaternion Inverse(Quaternion q)
    {
        var n = Dot(q, q);
        // The conjugate over the squared length undoes q even when q is not of unit length.
        return n < 1e-12f ? identity : new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value; the cap at 1 keeps rounding
        // from making Acos return NaN.
        var d = float.Min(float.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        return d > 0.999999f ? 0f : 2f * float.Acos(d) * KilnMath.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, KilnMath.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var d = Dot(a, b);
        // Negating b keeps its rotation but makes the blend take the shorter way round.
        if (d < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            d = -d;
        }

        // sin(theta) is close to 0 here and would spoil the division below, so a straight blend is
        // renormalised instead.
        if (d > 0.9995f)
        {
            return Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
        }

        var theta = float.Acos(d);
        var sin = float.Sin(theta);
        // theta is half the rotation angle. Halfway from identity to 90 degrees about up, theta is
        // 45 degrees and both weights are 0.5412, giving w = 0.9239, a 45 degree turn.
        var wa = float.Sin((1f - t) * theta) / sin;
        var wb = float.Sin(t * theta) / sin;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    /// <summary>A rotation whose forward (z) axis points along forward, with up as close to upwards as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = forward.normalized;
        if (f.sqrMagnitude < 1e-10f)
        {
            return identity;
        }

        var r = Vector3.Cross(upwards, f).normalized;
        // upwards was zero or parallel to forward. World up replaces it unless f is nearly
        // vertical, where that cross product would shrink too.
        if (r.sqrMagnitude < 1e-10f)
        {
            r = Vector3.Cross(float.Abs(f.y) < 0.9f ? Vector3.up : Vector3.right, f).normalized;
        }

        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.normalized;
        var b = to.normalized;
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f)
        {
            return identity;
        }

        // Opposite vectors have no usable cross product, so a perpendicular of a is picked, using
        // up when a runs along right.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.up, a);
            }

            return AngleAxis(180f, axis);
        }

        var c = Vector3.Cross(a, b);
        // The parts have lengths sin(angle) and 1 + cos(angle), whose ratio is the tangent of the
        // half angle. Right to up gives (0, 0, 1, 1), normalised to 90 degrees about z.
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + d));
    }

    /// <summary>
    /// Expects orthonormal columns. Each branch solves for a component that cannot be small, with s
    /// four times its size, so dividing by s stays accurate. A half turn about up has trace -1 and
    /// takes the m11 branch: s = 4, y = 1.
    /// </summary>
    private static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        // Columns of the rotation matrix are r, u, f.
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        var trace = m00 + m11 + m22;
        if (trace > 0f)
        {
            var s = float.Sqrt(trace + 1f) * 2f;
            return Normalize(new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s));
        }

        if (m00 > m11 && m00 > m22)
        {
            var s = float.Sqrt(1f + m00 - m11 - m22) * 2f;
            return Normalize(new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s));
        }

        if (m11 > m22)
        {
            var s = float.Sqrt(1f + m11 - m00 - m22) * 2f;
            return Normalize(new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s));
        }

        var s2 = float.Sqrt(1f + m22 - m00 - m11) * 2f;
        return Normalize(new Quaternion((m02 + m20) / s2, (m12 + m21) / s2, 0.25f * s2, (m10 - m01) / s2));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Adding 360 to a tiny negative can round to 360 itself, so the top of the range folds to
        // 0.
        return d >= 359.9999f ? 0f : d;
    }

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + 2w(q x v) + 2 q x (q x v)
        var u = new Vector3(q.x, q.y, q.z);
        var t = Vector3.Cross(u, v) * 2f;
        return v + t * q.w + Vector3.Cross(u, t);
    }

    /// <summary>True when both describe the same rotation (within float noise).</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => float.Abs(Dot(a, b)) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>
    /// Exact per component, unlike ==: a unit q and -q are == but not Equals, and so are different
    /// dictionary keys.
    /// </summary>
    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F5}, {y:F5}, {z:F5}, {w:F5})");
}

/*
 * Supplies 2D float vector arithmetic, lengths, angles and interpolation. Lengths all come from
 * Dot by way of sqrMagnitude, and normalized, Distance and MoveTowards build on them. Implicit
 * conversions link it to Vector3. Two kinds of equality exist side by side: == allows a small
 * distance, while Equals and GetHashCode work on exact components.
 */
namespace KilnEngine;

/// <summary>A 2-component single-precision vector (a script value struct).</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float x, y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);

    /// <summary>Unsigned angle between two vectors in degrees.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var d = float.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // The product of lengths is tested first so that a zero vector gives 0 instead of NaN, and
        // the clamp absorbs rounding that would leave the domain of Acos.
        return d < 1e-15f ? 0f : float.Acos(KilnMath.Clamp(Dot(from, to) / d, -1f, 1f)) * KilnMath.Rad2Deg;
    }

    /// <summary>
    /// The sign comes from the 2D cross product, positive for counterclockwise with y up. Right to
    /// up gives 1 * 1 - 0 * 0 = 1, so +90; exactly opposite vectors have a cross product of 0 and
    /// give +180.
    /// </summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        Angle(from, to) * (from.x * to.y - from.y * to.x >= 0f ? 1f : -1f);

    /// <summary>
    /// A quarter turn counterclockwise with the length kept: (1, 0) becomes (0, 1).
    /// </summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.y, v.x);
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);
    /// <summary>
    /// Drops z silently, so a trip through Vector2 and back leaves z at 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new IndexOutOfRangeException($"Vector2 index {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException($"Vector2 index {index}");
            }
        }
    }

    public readonly float sqrMagnitude => Dot(this, this);
    public readonly float magnitude => float.Sqrt(sqrMagnitude);

    public readonly Vector2 normalized
    {
        get
        {
            var m = magnitude;
            // Lengths of 1e-5 or less yield zero, so callers cannot assume a unit result.
            return m > 1e-5f ? this / m : zero;
        }
    }

    public void Normalize() => this = normalized;

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    public static Vector2 Min(Vector2 a, Vector2 b) => new(float.Min(a.x, b.x), float.Min(a.y, b.y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(float.Max(a.x, b.x), float.Max(a.y, b.y));
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, KilnMath.Clamp01(t));
    /// <summary>
    /// t is not limited here: 0 gives a, 1 gives b, and values outside that range extrapolate.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.magnitude;
        // Returning target itself ends the movement exactly, with no overshoot. The zero test
        // matters when maxDistance is negative, as the first test then fails and the division
        // would give NaN.
        return distance <= maxDistance || distance == 0f ? target : current + delta / distance * maxDistance;
    }

    /// <summary>
    /// Comparing squares avoids a square root for vectors already short enough.
    /// </summary>
    public static Vector2 ClampMagnitude(Vector2 v, float maxLength) =>
        v.sqrMagnitude > maxLength * maxLength ? v.normalized * maxLength : v;

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float s) => new(a.x * s, a.y * s);
    public static Vector2 operator *(float s, Vector2 a) => a * s;
    public static Vector2 operator /(Vector2 a, float s) => new(a.x / s, a.y / s);

    /// <summary>Approximate equality: the squared distance is below 1e-10.</summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    /// <summary>
    /// Vectors that are == can still differ here and hash differently, so dictionary lookups need
    /// exact components.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2})");
}

/*
 * Holds four float channels and does arithmetic on them per channel, alpha included. The operators
 * and vector conversions don't clamp, so sums may pass 1. Limiting to [0, 1] happens in the
 * conversion to Color32, through ToByte. The == operator tolerates small differences, while Equals
 * and GetHashCode work on exact channels.
 */
namespace KilnEngine;

/// <summary>An RGBA colour, four floats nominally in [0, 1] (a script value struct).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    /// <summary>
    /// Green is 235/255 and blue 4/255, so the conversion to Color32 gives the bytes 235 and 4.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Blends all four channels; t outside [0, 1] returns an end colour instead of extrapolating.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = KilnMath.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha as well: white * 0.5f is half transparent, not an opaque grey.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    /// <summary>Approximate equality, like the vectors.</summary>
    public static bool operator ==(Color x, Color y) => ((Vector4)x - (Vector4)y).sqrMagnitude < 1e-10f;
    public static bool operator !=(Color x, Color y) => !(x == y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Each channel clamped to [0, 1], times 255, rounded halves to even.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamping first keeps the cast within a byte. A channel of 0.5 gives 127.5, which rounds to
    /// the even 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)KilnMath.RoundToInt(KilnMath.Clamp01(channel) * 255f);

    /// <summary>
    /// Stricter than ==, and paired with GetHashCode: equal channels give equal hashes, which a
    /// tolerance could not promise.
    /// </summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}

/*
 * Holds a colour as four float channels and converts it to and from the byte-based Color32.
 * Arithmetic works channel by channel, alpha included, and doesn't clamp, so sums and products may
 * leave the 0 to 1 range. Values are brought back into range only on conversion to Color32.
 */
namespace KilnEngine;

// Stand-in until the engine core lands; removed at the merge.
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;
    public Color(float r, float g, float b, float a = 1) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float d) => new(x.r * d, x.g * d, x.b * d, x.a * d);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    /// <summary>
    /// The clamp on t keeps the result between x and y: t = 1.5 gives y, not a point beyond it.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) { t = Math.Clamp(t, 0, 1); return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t); }
    public static implicit operator Color32(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    /// <summary>
    /// Clamps before scaling, since a channel outside 0 to 1 would not fit a byte. Ties round to
    /// even: 0.5 becomes 127.5 and then 128.
    /// </summary>
    private static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255f, MidpointRounding.ToEven);
    /// <summary>
    /// Uses float.Equals rather than ==, so a NaN channel equals itself.
    /// </summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
}

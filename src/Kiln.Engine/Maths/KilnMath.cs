/*
 * Offers stateless float and int helpers, mostly thin calls to the runtime's own functions. The
 * interpolation methods build on Clamp01, and the angle methods build on Repeat through
 * DeltaAngle. Angles there are in degrees, while the trigonometric functions take or return
 * radians, so convert with Deg2Rad and Rad2Deg.
 */
namespace KilnEngine;

/// <summary>Single-precision maths helpers used across the engine and by components.</summary>
public static class KilnMath
{
    public const float PI = float.Pi;
    public const float Deg2Rad = float.Pi / 180f;
    public const float Rad2Deg = 180f / float.Pi;
    /// <summary>
    /// The smallest positive float, far too small to serve as a rounding tolerance; Approximately
    /// uses 1e-6 instead.
    /// </summary>
    public const float Epsilon = float.Epsilon;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;

    public static float Abs(float v) => float.Abs(v);
    /// <summary>
    /// Throws OverflowException for int.MinValue, which has no positive counterpart.
    /// </summary>
    public static int Abs(int v) => Math.Abs(v);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Sqrt(float v) => float.Sqrt(v);
    public static float Pow(float v, float p) => float.Pow(v, p);
    public static float Sin(float v) => float.Sin(v);
    public static float Cos(float v) => float.Cos(v);
    public static float Tan(float v) => float.Tan(v);
    public static float Asin(float v) => float.Asin(v);
    public static float Acos(float v) => float.Acos(v);
    public static float Atan(float v) => float.Atan(v);
    public static float Atan2(float y, float x) => float.Atan2(y, x);
    /// <summary>
    /// Zero counts as positive and gives 1, unlike float.Sign, which gives 0.
    /// </summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static float Floor(float v) => float.Floor(v);
    public static float Ceil(float v) => float.Ceiling(v);
    /// <summary>
    /// Flooring before the cast matters below zero: -1.5 gives -2, where the cast alone would give
    /// -1.
    /// </summary>
    public static int FloorToInt(float v) => (int)float.Floor(v);
    public static int CeilToInt(float v) => (int)float.Ceiling(v);

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour.</summary>
    public static float Round(float v) => float.Round(v, MidpointRounding.ToEven);

    /// <summary>Rounds to the nearest integer, halves to the even neighbour; the value is widened to double first.</summary>
    public static int RoundToInt(float v) => (int)Math.Round((double)v, MidpointRounding.ToEven);

    /// <summary>
    /// A NaN value fails both comparisons and is returned unchanged.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 to avoid dividing by zero. A descending range works too: from 20 to 10,
    /// the value 15 gives -5 / -10 = 0.5.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so repeated steps don't overshoot. A
    /// negative maxDelta moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        float.Abs(target - current) <= maxDelta ? target : current + float.Sign(target - current) * maxDelta;

    /// <summary>Wraps t into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - float.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // One full cycle is there and back, hence twice the length. For t = 5 and length 3, Repeat
        // gives 5 and the result is 3 - |5 - 3| = 1.
        t = Repeat(t, length * 2f);
        return length - float.Abs(t - length);
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the difference -340 wraps to 20; from 10 to 350 it is 340, which becomes
        // -20 below.
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic has zero slope at both ends, easing in and out: 0.25 becomes 0.0625 * 2.5 =
        // 0.15625.
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    public static bool Approximately(float a, float b) =>
        float.Abs(b - a) < float.Max(1e-6f * float.Max(float.Abs(a), float.Abs(b)), 1e-6f);
}

/*
 * Provides stateless scalar helpers with the same members and formulas as KilnMath, here calling
 * MathF. A change to a formula in one class has to be repeated in the other if callers are to get
 * matching results. Clamp01 limits the interpolation factors, and Repeat underlies both PingPong
 * and DeltaAngle.
 */
namespace KilnEngine;

/// <summary>Single-precision maths helpers used across the engine and by components.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    /// <summary>
    /// Multiply degrees by this before calling Sin, Cos or Tan, which take radians.
    /// </summary>
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = float.Epsilon;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;

    public static float Abs(float v) => MathF.Abs(v);
    public static int Abs(int v) => Math.Abs(v);
    /// <summary>
    /// A comparison with NaN is false, so b is returned if either argument is NaN; argument order
    /// then matters.
    /// </summary>
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Pow(float v, float p) => MathF.Pow(v, p);
    public static float Sin(float v) => MathF.Sin(v);
    public static float Cos(float v) => MathF.Cos(v);
    public static float Tan(float v) => MathF.Tan(v);
    public static float Asin(float v) => MathF.Asin(v);
    public static float Acos(float v) => MathF.Acos(v);
    public static float Atan(float v) => MathF.Atan(v);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static float Floor(float v) => MathF.Floor(v);
    public static float Ceil(float v) => MathF.Ceiling(v);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    /// <summary>
    /// Rounds towards positive infinity: 1.2 gives 2 and -1.2 gives -1.
    /// </summary>
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour.</summary>
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>Rounds to the nearest integer, halves to the even neighbour; the value is widened to double first.</summary>
    public static int RoundToInt(float v) => (int)Math.Round((double)v, MidpointRounding.ToEven);

    /// <summary>
    /// The lower limit is tested first, so it wins for a value below it even if the limits are
    /// reversed.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// Extrapolates outside [0, 1]: from 10 to 20 with t = 1.5 gives 25, where Lerp stops at 20.
    /// </summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>
    /// From 0 towards 10 with maxDelta 3 the steps are 3, 6, 9, then exactly 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Wraps t into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // With length 2 the cycle is 4 long, so t = 3 gives 2 - |3 - 2| = 1, on the way back down.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        // Turns of more than half a circle go the other way: 270 becomes -90, while exactly 180
        // stays positive.
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// Takes the shorter way round but doesn't wrap the result: halfway from 350 to 10 is 360, not
    /// 0.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>
    /// The tolerance is relative for magnitudes above 1 and a fixed 1e-6 below that: around 1000 it
    /// is about 0.001, and near zero it doesn't shrink to nothing.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
}

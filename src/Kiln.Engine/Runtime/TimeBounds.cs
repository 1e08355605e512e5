using System.Globalization;

namespace KilnEngine;

/// <summary>
/// What the time settings accept and how much fixed-step catch-up one frame may run. Scripts set these values, so
/// none of them may make a frame's work unbounded: a frame runs at most <see cref="MaxFixedStepsPerFrame"/> fixed
/// steps whatever the settings, and the fixed time owed beyond them is dropped.
/// </summary>
internal static class TimeBounds
{
    public const float MaxTimeScale = 100f;
    public const float MinFixedDeltaTime = 0.0001f;
    public const float MaxFixedDeltaTime = 60f;
    public const float MinMaximumDeltaTime = 0.0001f;
    public const float MaxMaximumDeltaTime = 60f;
    public const int MaxFixedStepsPerFrame = 100;

    /// <summary>The value when it is a finite number from <paramref name="min"/> to <paramref name="max"/>; else a clear argument error.</summary>
    public static float Checked(string name, float value, float min, float max)
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            throw new ArgumentOutOfRangeException(name, string.Create(CultureInfo.InvariantCulture, $"Time.{name} must be a finite number from {min} to {max}, got {value}."));
        }
        return value;
    }
}

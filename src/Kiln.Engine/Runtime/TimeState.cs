namespace KilnEngine;

/// <summary>The world's clocks; <see cref="Time"/> reads them.</summary>
internal sealed class TimeState
{
    public double Time;
    public double UnscaledTime;
    public double FixedTime;
    public double DeltaTime;
    public double UnscaledDeltaTime;
    public double Accumulator;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public int FrameCount;
    public int FixedStepCount;
    public bool InFixedStep;
    public int TargetFrameRate = -1;
    public int VSyncCount;
    public double RealStart;

    /// <summary>Slack for comparing times summed from float deltas (five 0.02f frames fall short of 0.1f).</summary>
    public const double Tolerance = 1e-6;
}

namespace KilnEngine;

/// <summary>A clock that only moves when told to; the default for tests.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    /// <summary>When true (the default), each <see cref="Engine.Step"/> advances this clock by the frame's delta.</summary>
    public bool FollowSteps { get; set; } = true;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}

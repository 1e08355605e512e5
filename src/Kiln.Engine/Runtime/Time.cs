namespace KilnEngine;

/// <summary>Frame and game time of the current engine world.</summary>
public static class Time
{
    private static TimeState State => Engine.World.Time;

    /// <summary>Scaled game time in seconds; inside a fixed step, the fixed-step time.</summary>
    public static float time => (float)(State.InFixedStep ? State.FixedTime : State.Time);

    public static float unscaledTime => (float)State.UnscaledTime;

    /// <summary>Real seconds since the world was built, from the world's clock.</summary>
    public static float realtimeSinceStartup => (float)(Engine.World.Options.Clock.Seconds - State.RealStart);

    /// <summary>Scaled frame delta (capped by <see cref="maximumDeltaTime"/>); inside a fixed step, the fixed delta.</summary>
    public static float deltaTime => State.InFixedStep ? State.FixedDeltaTime : (float)State.DeltaTime;

    public static float unscaledDeltaTime => (float)State.UnscaledDeltaTime;

    public static float fixedTime => (float)State.FixedTime;

    public static float fixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set
        {
            State.FixedDeltaTime = TimeBounds.Checked(nameof(fixedDeltaTime), value, TimeBounds.MinFixedDeltaTime, TimeBounds.MaxFixedDeltaTime);
        }
    }

    /// <summary>The longest frame delta game time takes; it also caps fixed-step catch-up.</summary>
    public static float maximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set
        {
            State.MaximumDeltaTime = TimeBounds.Checked(nameof(maximumDeltaTime), value, TimeBounds.MinMaximumDeltaTime, TimeBounds.MaxMaximumDeltaTime);
        }
    }

    public static float timeScale
    {
        get => State.TimeScale;
        set
        {
            State.TimeScale = TimeBounds.Checked(nameof(timeScale), value, 0f, TimeBounds.MaxTimeScale);
        }
    }

    public static int frameCount => State.FrameCount;

    public static bool inFixedTimeStep => State.InFixedStep;

    /// <summary>Frames per second the player aims for; -1 leaves it to the platform.</summary>
    public static int targetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    /// <summary>0 for no vertical sync, 1 to wait for every vertical blank.</summary>
    public static int vSyncCount
    {
        get => State.VSyncCount;
        set => State.VSyncCount = Math.Clamp(value, 0, 4);
    }
}

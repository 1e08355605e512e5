namespace KilnEngine;

/// <summary>The screen (the window on desktop): size in pixels, density, safe area and orientation.</summary>
public static class Screen
{
    private static ScreenState State => Engine.World.Screen;

    public static int width => State.Width;

    public static int height => State.Height;

    public static float dpi => State.Dpi;

    /// <summary>The area not covered by notches or bars: the whole window unless overridden.</summary>
    public static Rect safeArea => State.SafeArea ?? new Rect(0f, 0f, State.Width, State.Height);

    /// <summary>The window's shape (landscape when it is at least as wide as tall) unless overridden.</summary>
    public static ScreenOrientation orientation =>
        State.Orientation ?? (State.Width >= State.Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);

    /// <summary>Called by the window when it is resized.</summary>
    /// <summary>The display's refresh rate in hertz (60 until the window reports one).</summary>
    public static int refreshRate => State.RefreshRate;

    /// <summary>Where the window reports the display's refresh rate; values below 1 are ignored.</summary>
    public static void SetRefreshRate(int hertz)
    {
        if (hertz >= 1)
        {
            State.RefreshRate = hertz;
        }
    }

    public static void SetSize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newHeight);
        State.Width = newWidth;
        State.Height = newHeight;
    }

    public static void SetDpi(float value)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
        State.Dpi = value;
    }

    /// <summary>Overrides the safe area (tests, simulated devices); null restores the whole window.</summary>
    public static void SetSafeArea(Rect? area) => State.SafeArea = area;

#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
    /// <summary>Seconds without input before the display may sleep; <see cref="SleepTimeout.NeverSleep"/> keeps it awake.</summary>
    public static int sleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }
#pragma warning restore IDE1006

    /// <summary>Overrides the orientation (tests, simulated devices); null derives it from the window's shape again.</summary>
    public static void SetOrientation(ScreenOrientation? value) => State.Orientation = value;
}

namespace KilnEngine.Desktop;

/// <summary>How the desktop window is opened.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 960;
    public int Height { get; init; } = 540;
    public string Title { get; init; } = "Kiln";
    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second the loop sleeps to; 0 or less runs unthrottled.</summary>
    public int TargetFrameRate { get; init; } = 60;

    public bool VerticalSync { get; init; } = true;

    /// <summary>Opens the window without showing it (benchmarks, captures).</summary>
    public bool Hidden { get; init; }
}

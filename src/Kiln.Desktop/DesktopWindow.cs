using Raylib_cs;

namespace KilnEngine.Desktop;

/// <summary>
/// The one native window of the process and its OpenGL context. Raylib keeps the window in
/// process-wide state, so only one can be open at a time.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? s_open;
    private bool _closed;

    private DesktopWindow(WindowOptions options)
    {
        Options = options;
    }

    public WindowOptions Options { get; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>True once the user asked to close the window (close button).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Opens the window, or throws <see cref="WindowUnavailableException"/> saying why not.</summary>
    public static DesktopWindow Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (s_open is not null)
        {
            throw new InvalidOperationException("A desktop window is already open in this process.");
        }
        using X11Display? display = OperatingSystem.IsLinux() ? CheckDisplay() : null;

        RaylibLog.Install();
        var flags = (ConfigFlags)0;
        if (options.Resizable) { flags |= ConfigFlags.ResizableWindow; }
        if (options.VerticalSync) { flags |= ConfigFlags.VSyncHint; }
        if (options.Hidden) { flags |= ConfigFlags.HiddenWindow; }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException(
                $"Cannot open a {options.Width}x{options.Height} window on display '{Environment.GetEnvironmentVariable("DISPLAY")}': "
                + "the windowing system or OpenGL 3.3 is not available (see the raylib messages above).");
        }
        // Escape belongs to the game, not to a hidden quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!Input.WindowInputCallbacks.Install())
        {
            Log.Warning("the window's input callbacks could not be set (raylib's library has no symbol table to find them in): a press and release within one frame are lost");
        }
        Raylib.SetTargetFPS(options.TargetFrameRate > 0 ? options.TargetFrameRate : 0);
        s_open = new DesktopWindow(options);
        return s_open;
    }

    /// <summary>Starts drawing a frame into the window.</summary>
    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Shows the frame, waits for the target frame rate and collects input events.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>A connection to the X display, held while the window opens; null under Wayland.</summary>
    private static X11Display? CheckDisplay()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                return null;
            }
            throw new WindowUnavailableException(
                "Cannot open a window: no display (DISPLAY is not set). Run under a desktop session or "
                + "under Xvfb (xvfb-run -a ...), or use --headless.");
        }
        var (connection, problem) = X11Display.Open(display);
        if (connection is null)
        {
            throw new WindowUnavailableException($"Cannot open a window: {problem}. Run under a desktop session or under Xvfb, or use --headless.");
        }
        return connection;
    }

    public void SetTitle(string title) => Raylib.SetWindowTitle(title);

    /// <summary>Asks for a new client size; <see cref="Width"/> and <see cref="Height"/> follow once the window system has applied it.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Raylib.SetWindowSize(width, height);
    }

    public void SetTargetFrameRate(int framesPerSecond) => Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));

    public void SetVerticalSync(bool enabled)
    {
        if (enabled) { Raylib.SetWindowState(ConfigFlags.VSyncHint); }
        else { Raylib.ClearWindowState(ConfigFlags.VSyncHint); }
    }

    /// <summary>Seconds the last frame took, as measured by the window loop.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public void Dispose()
    {
        if (_closed) { return; }
        _closed = true;
        Input.WindowInputCallbacks.Forget();
        Raylib.CloseWindow();
        s_open = null;
    }
}

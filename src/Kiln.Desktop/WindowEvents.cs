namespace KilnEngine.Desktop;

/// <summary>
/// Turns what happens to the window into application events: its size into the screen size,
/// focus into application focus (letting go of held keys when it is lost, since their releases
/// go elsewhere), minimising into pause, and the close button into quit; and the game's frame
/// rate and vertical sync settings into the window.
/// </summary>
public sealed class WindowEvents
{
    private readonly DesktopWindow _window;
    private bool _focused = true;
    private bool _minimized;
    private int _targetFrameRate;
    private int _vSyncCount;

    public WindowEvents(DesktopWindow window)
    {
        _window = window;
        Screen.SetSize(Math.Max(1, window.Width), Math.Max(1, window.Height));
        // A virtual display may report no rate; the engine then keeps its 60.
        Screen.SetRefreshRate(Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor()));
        _targetFrameRate = Time.targetFrameRate;
        _vSyncCount = Time.vSyncCount;
    }

    public void Poll()
    {
        int width = _window.Width;
        int height = _window.Height;
        if (width > 0 && height > 0 && (width != Screen.width || height != Screen.height))
        {
            Screen.SetSize(width, height);
        }
        bool focused = _window.IsFocused;
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused) { InputEvents.ReleaseAll(); }
            App.SetFocused(focused);
        }
        bool minimized = _window.IsMinimized;
        if (minimized != _minimized)
        {
            _minimized = minimized;
            App.SetPaused(minimized);
        }
        ApplyFrameSettings();
        if (_window.CloseRequested)
        {
            App.Quit();
        }
    }

    /// <summary>Follows the game's changes only, so the window keeps its own settings until the game sets any.</summary>
    private void ApplyFrameSettings()
    {
        if (Time.targetFrameRate != _targetFrameRate)
        {
            _targetFrameRate = Time.targetFrameRate;
            _window.SetTargetFrameRate(_targetFrameRate > 0 ? _targetFrameRate : _window.Options.TargetFrameRate);
        }
        if (Time.vSyncCount != _vSyncCount)
        {
            _vSyncCount = Time.vSyncCount;
            _window.SetVerticalSync(_vSyncCount > 0);
        }
    }
}

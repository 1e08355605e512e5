namespace KilnEngine;

/// <summary>The application: its folders, product facts, pause/focus/quit, the clipboard and web pages.</summary>
public static class App
{
    private static World World => Engine.World;

    /// <summary>The writable data folder; an error when the player configured none.</summary>
    public static string persistentDataPath => World.Options.PersistentDataPath ?? throw NotConfigured("writable data folder");

    /// <summary>The folder the packed application lives in.</summary>
    public static string dataPath => World.Options.DataPath ?? throw NotConfigured("data folder");

    /// <summary>The packed, read-only application folder.</summary>
    public static string packedPath => World.Options.PackedPath ?? throw NotConfigured("packed folder");

    public static string productName => World.Options.ProductName;

    public static string version => World.Options.Version;

    public static AppPlatform platform => World.Options.Platform;

    public static bool isPaused => World.App.Paused;

    public static bool isFocused => World.App.Focused;

    public static bool isQuitRequested => World.App.QuitRequested;

    public static string clipboard
    {
        get => World.Options.Clipboard.Text;
        set => World.Options.Clipboard.Text = value ?? "";
    }

    /// <summary>Raised after the quit callbacks, for the player to close its window.</summary>
    public static event Action QuitRequested
    {
        add => World.App.QuitHandlers += value;
        remove => World.App.QuitHandlers -= value;
    }

    /// <summary>Opens an http or https URL in the system browser, at most one page or folder a second; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }

        var opener = World.Options.UrlOpener;
        if (opener == null)
        {
            Log.Info($"open URL {uri.AbsoluteUri}");
            return true;
        }

        if (!TakeShowTurn($"refused to open \"{uri.AbsoluteUri}\""))
        {
            return false;
        }

        try
        {
            opener(uri.AbsoluteUri);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return false;
        }
    }

    /// <summary>Asks the desktop's file browser to show the file (it need not exist), at most one page or folder a second; a browser that cannot be started throws.</summary>
    public static void RevealInFileBrowser(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var revealer = World.Options.FileRevealer;
        if (revealer == null)
        {
            Log.Info($"show file {path}");
            return;
        }

        if (TakeShowTurn($"refused to show \"{path}\""))
        {
            revealer(path);
        }
    }

    /// <summary>The least time between two pages or folders handed to the desktop.</summary>
    internal static readonly TimeSpan ShowInterval = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Each page or folder handed to the desktop starts a program, and scripts ask for them: at most one goes out per
    /// <see cref="ShowInterval"/>, so a loop cannot start programs by the thousand. False (with a warning) when one
    /// went out less than that ago.
    /// </summary>
    private static bool TakeShowTurn(string refused)
    {
        var app = World.App;
        long now = Environment.TickCount64;
        if (app.LastShownTick is long last && now - last < (long)ShowInterval.TotalMilliseconds)
        {
            Log.Warning($"{refused}: a page or folder was shown less than a second ago");
            return false;
        }
        app.LastShownTick = now;
        return true;
    }

    /// <summary>Calls the quit callbacks once, then asks the player to stop.</summary>
    public static void Quit()
    {
        var app = World.App;
        if (app.QuitRequested)
        {
            return;
        }

        app.QuitRequested = true;
        World.Lifecycle.RaiseAll(LifecycleNames.OnApplicationQuit, null, false);
        app.QuitHandlers?.Invoke();
    }

    /// <summary>Called by the window when the application is paused or resumed.</summary>
    public static void SetPaused(bool paused)
    {
        if (World.App.Paused == paused)
        {
            return;
        }

        World.App.Paused = paused;
        World.Lifecycle.RaiseAll(LifecycleNames.OnApplicationPause, paused, true);
    }

    /// <summary>Called by the window when it gains or loses focus.</summary>
    public static void SetFocused(bool focused)
    {
        if (World.App.Focused == focused)
        {
            return;
        }

        World.App.Focused = focused;
        World.Lifecycle.RaiseAll(LifecycleNames.OnApplicationFocus, focused, true);
    }

    private static InvalidOperationException NotConfigured(string what) => new($"no {what} is configured for this engine world");
}

using System.Runtime.InteropServices;

namespace KilnEngine;

/// <summary>Everything the engine takes from outside: clock, folders, screen, product facts.
/// Nothing here is read from the machine unless the caller puts it here.</summary>
public sealed record EngineOptions
{
    public IClock Clock { get; init; } = new ManualClock();

    /// <summary>Writable data folder; null means none (preferences then live in memory only).</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The folder the packed application lives in.</summary>
    public string? DataPath { get; init; }

    /// <summary>The packed (read-only) application folder.</summary>
    public string? PackedPath { get; init; }

    public string ProductName { get; init; } = "Kiln";
    public string Version { get; init; } = "0.0.0";
    public AppPlatform Platform { get; init; } = AppPlatform.LinuxDesktop;
    public string DeviceModel { get; init; } = "Desktop";
    public string DeviceName { get; init; } = "kiln";
    public string OperatingSystem { get; init; } = "Linux";
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public float ScreenDpi { get; init; } = 96f;
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>Opens a checked http(s) URL; null means URLs are only logged.</summary>
    public Action<string>? UrlOpener { get; init; }

    /// <summary>Shows a file in the desktop's file browser; null means the request is only logged.</summary>
    public Action<string>? FileRevealer { get; init; }

    /// <summary>Where log lines are echoed (the player's console); null echoes nothing.</summary>
    public TextWriter? LogWriter { get; init; }

    /// <summary>Options for the desktop player: real clock, system browser, console log.</summary>
    public static EngineOptions Desktop(string packedPath, string dataPath, string persistentDataPath, string productName, string version) => new()
    {
        Clock = new SystemClock(),
        PackedPath = packedPath,
        DataPath = dataPath,
        PersistentDataPath = persistentDataPath,
        ProductName = productName,
        Version = version,
        Platform = OperatingSystemPlatform(),
        OperatingSystem = RuntimeInformation.OSDescription,
        DeviceName = Environment.MachineName,
        UrlOpener = SystemBrowser.Open,
        FileRevealer = SystemBrowser.RevealFile,
        LogWriter = TextWriter.Synchronized(Console.Error),
    };

    private static AppPlatform OperatingSystemPlatform() =>
        System.OperatingSystem.IsWindows() ? AppPlatform.WindowsDesktop
        : System.OperatingSystem.IsMacOS() ? AppPlatform.MacDesktop
        : AppPlatform.LinuxDesktop;
}

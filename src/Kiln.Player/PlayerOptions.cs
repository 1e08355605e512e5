using System.Globalization;

namespace Kiln.Player;

/// <summary>The player's command line. In a window the player runs until it is closed, unless
/// <c>--frames</c> or <c>--screenshot</c> asks for a fixed number of frames. It starts in scene 0 of the
/// packed game, or in the scene <c>--scene</c> names. The boot's remote side is served in-process unless
/// <c>--remote URL</c> names another remote configuration or <c>--offline</c> asks for none.</summary>
internal sealed record PlayerOptions(bool Headless, int Frames, string? PackedPath, string? DataPath,
    string? ScreenshotPath = null, bool FramesGiven = false, string? SceneName = null,
    string? RemoteUrl = null, bool Offline = false)
{
    public const int DefaultFrames = 60;

    /// <summary>How long one call into the scripts may run before it is ended as a script error: a script
    /// that never returns costs a frame this long, not the window.</summary>
    public static readonly TimeSpan DefaultScriptDeadline = TimeSpan.FromMilliseconds(250);

    public const string Usage = "usage: kiln-player [--headless] [--frames N] [--screenshot FILE.png] [--packed DIR] [--data DIR] [--scene NAME] [--remote URL | --offline] [--script-deadline MS]";

    /// <summary>The wall-clock limit of each call into the scripts; null for none (--script-deadline 0).</summary>
    public TimeSpan? ScriptDeadline { get; init; } = DefaultScriptDeadline;

    /// <summary>Frames the window runs before closing; 0 runs until the window is closed.</summary>
    public int WindowFrames => FramesGiven || ScreenshotPath != null ? Frames : 0;

    /// <summary>The options, or null with an error message.</summary>
    public static PlayerOptions? Parse(string[] args, out string error)
    {
        var options = new PlayerOptions(false, DefaultFrames, null, null);
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return null;
                    }

                    options = options with { Frames = frames, FramesGiven = true };
                    break;
                case "--packed":
                    options = options with { PackedPath = Next() ?? "" };
                    break;
                case "--data":
                    options = options with { DataPath = Next() ?? "" };
                    break;
                case "--scene":
                    var scene = Next();
                    if (scene == null || !KilnEngine.Scenes.SceneBuildList.IsValidName(scene))
                    {
                        error = "--scene needs a scene name (letters, digits, '_', '-', '.')";
                        return null;
                    }

                    options = options with { SceneName = scene };
                    break;
                case "--script-deadline":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var ms))
                    {
                        error = "--script-deadline needs milliseconds (0: no limit)";
                        return null;
                    }

                    options = options with { ScriptDeadline = ms == 0 ? null : TimeSpan.FromMilliseconds(ms) };
                    break;
                case "--remote":
                    var remote = Next();
                    if (remote == null || !Uri.TryCreate(remote, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = "--remote needs the http or https URL of a remote configuration";
                        return null;
                    }

                    options = options with { RemoteUrl = remote };
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    break;
                case "--screenshot":
                    var screenshot = Next();
                    if (screenshot == null || !screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = "--screenshot needs a file name ending in .png";
                        return null;
                    }

                    options = options with { ScreenshotPath = screenshot };
                    break;
                default:
                    error = $"unknown argument \"{arg}\"";
                    return null;
            }

            if (options.PackedPath?.Length == 0 || options.DataPath?.Length == 0)
            {
                error = $"{arg} needs a folder";
                return null;
            }
        }

        if (options.Offline && options.RemoteUrl != null)
        {
            error = "--offline starts no remote side; it cannot be combined with --remote";
            return null;
        }

        if (options.Headless && options.ScreenshotPath != null)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return null;
        }

        return options;
    }
}

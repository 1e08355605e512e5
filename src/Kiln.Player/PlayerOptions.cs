using System.CommandLine;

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

    /// <summary>The options, or null with the first problem's reason.</summary>
    public static PlayerOptions? Parse(string[] args, out string error)
    {
        var line = new PlayerCommandLine();
        ParseResult result = line.Command.Parse(args);
        error = result.Errors.Count > 0 ? result.Errors[0].Message : "";
        return result.Errors.Count > 0 ? null : From(line, result);
    }

    /// <summary>The options of a command line that parsed without errors.</summary>
    public static PlayerOptions From(PlayerCommandLine line, ParseResult result)
    {
        int? frames = PlayerCommandLine.WholeNumber(result.GetValue(line.Frames));
        int? deadline = PlayerCommandLine.WholeNumber(result.GetValue(line.ScriptDeadline));
        return new PlayerOptions(result.GetResult(line.Headless) is not null, frames ?? DefaultFrames, result.GetValue(line.Packed), result.GetValue(line.Data),
            result.GetValue(line.Screenshot), frames is not null, result.GetValue(line.Scene), result.GetValue(line.Remote), result.GetResult(line.Offline) is not null)
        {
            ScriptDeadline = deadline is null ? DefaultScriptDeadline : deadline == 0 ? null : TimeSpan.FromMilliseconds(deadline.Value),
        };
    }
}

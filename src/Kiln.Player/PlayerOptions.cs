using System.Globalization;

namespace Kiln.Player;

/// <summary>The player's command line.</summary>
internal sealed record PlayerOptions(bool Headless, int Frames, string? PackedPath, string? DataPath)
{
    public const int DefaultFrames = 60;

    public const string Usage = "usage: kiln-player [--headless] [--frames N] [--packed DIR] [--data DIR]";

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

                    options = options with { Frames = frames };
                    break;
                case "--packed":
                    options = options with { PackedPath = Next() ?? "" };
                    break;
                case "--data":
                    options = options with { DataPath = Next() ?? "" };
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

        return options;
    }
}

using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kiln.CommandLine;

namespace Kiln.Player;

/// <summary>
/// The player's command line as System.CommandLine reads it: its options, each value checked where it is read with
/// the reason a wrong one gets, and the two pairs that cannot go together. Options may come in any order, as
/// "--name value" or "--name=value"; "--help", "-h" and "--version" come with the library.
/// </summary>
internal sealed class PlayerCommandLine
{
    public readonly Option<string> Headless = Flag("--headless", "Run without a window, on a fixed 60 frames a second.");
    public readonly Option<string> Frames = Valued("--frames", "N", "Frames to run, then quit (in a window: until closed).", r => Checked(r, v => WholeNumber(v) > 0, "--frames needs a positive whole number"));
    public readonly Option<string> Screenshot = Valued("--screenshot", "FILE.png", "Save the last frame as a PNG (in a window).", r => Checked(r, IsPng, "--screenshot needs a file name ending in .png"));
    public readonly Option<string> Packed = Valued("--packed", "DIR", "The packed game (default: Packed/ beside the player).", r => Checked(r, v => v.Length > 0, "--packed needs a folder"));
    public readonly Option<string> Data = Valued("--data", "DIR", "The writable data folder (default: ~/.local/share/kiln/Kiln).", r => Checked(r, v => v.Length > 0, "--data needs a folder"));
    public readonly Option<string> Scene = Valued("--scene", "NAME", "Start in this scene of the build instead of the boot.", r => Checked(r, KilnEngine.Scenes.SceneBuildList.IsValidName, "--scene needs a scene name (letters, digits, '_', '-', '.')"));
    public readonly Option<string> Remote = Valued("--remote", "URL", "Use this remote configuration instead of serving the sample's.", r => Checked(r, IsHttpUrl, "--remote needs the http or https URL of a remote configuration"));
    public readonly Option<string> Offline = Flag("--offline", "Serve no remote side: the boot stops at its retry box.");
    public readonly Option<string> ScriptDeadline = Valued("--script-deadline", "MS", "How long one call into the scripts may run in a frame (default 250, 0: no limit).", r => Checked(r, v => WholeNumber(v) is not null, "--script-deadline needs milliseconds (0: no limit)"));

    public PlayerCommandLine()
    {
        Command = new RootCommand("Plays the packed game: the boot brings it up to date from its remote side, then the scripts run it.")
        {
            Headless, Frames, Screenshot, Packed, Data, Scene, Remote, Offline, ScriptDeadline,
        };
        Command.Validators.Add(result =>
        {
            if (result.GetResult(Offline) is not null && result.GetResult(Remote) is not null)
            {
                result.AddError("--offline starts no remote side; it cannot be combined with --remote");
            }
            if (result.GetResult(Headless) is not null && result.GetResult(Screenshot) is not null)
            {
                result.AddError("--screenshot needs the window; it cannot be combined with --headless");
            }
        });
    }

    public RootCommand Command { get; }

    /// <summary>A whole number written with digits only, or null.</summary>
    public static int? WholeNumber(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    // Every option is a text option, so the library's code for it is the precompiled one shared by all
    // reference types: options over value types (bool, int?) had the JIT compile about thirty of its methods at
    // every start. A flag takes no value; given, it is on.
    private static Option<string> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    // A value is optional to the library, so a missing one is refused with the option's own reason; given twice,
    // the last one counts.
    private static Option<string> Valued(string name, string helpName, string description, Func<ArgumentResult, string?> parse) =>
        new(name) { HelpName = helpName, Description = description, Arity = CommandLineRun.Repeatable(least: 0), CustomParser = parse };

    private static string? Checked(ArgumentResult result, Func<string, bool> valid, string problem)
    {
        string? value = CommandLineRun.Last(result);
        if (value is not null && valid(value))
        {
            return value;
        }
        result.AddError(problem);
        return null;
    }

    private static bool IsPng(string path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    private static bool IsHttpUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

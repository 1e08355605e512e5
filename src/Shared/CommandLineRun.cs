using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Kiln.CommandLine;

/// <summary>
/// How every executable of the project ends a command line that System.CommandLine has parsed: "--help" or "-h"
/// prints the usage and "--version" the version, both with exit code 0; anything wrong goes to standard error, a
/// line for each problem with the program's name, then the usage and a pointer to "--help", with exit code 2.
/// Linked into each executable's project.
/// </summary>
internal static class CommandLineRun
{
    /// <summary>The exit code of a command line that cannot be read.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// The values an option takes when it may be given more than once, the last one counting, as the programs'
    /// own command lines always allowed (with <see cref="Last"/> as its parser); at least <paramref name="least"/>.
    /// </summary>
    public static ArgumentArity Repeatable(int least = 1) => new(least, 1000);

    /// <summary>The option's last value; null when it was given none.</summary>
    public static string? Last(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : null;

    /// <summary>A text option (a folder, a file, a version) whose last value counts.</summary>
    public static Option<string> Text(string name, string helpName, string description, bool required = false) =>
        new(name) { HelpName = helpName, Description = description, Required = required, Arity = Repeatable(), CustomParser = r => Last(r)! };

    /// <summary>
    /// Null when the program goes on with <paramref name="result"/>; otherwise its exit code, with what it printed
    /// (to the console's streams unless others are given; they are touched only when something is printed).
    /// </summary>
    public static int? Finish(ParseResult result, string program, string usage, TextWriter? output = null, TextWriter? error = null)
    {
        if (result.Action is null && result.Errors.Count == 0)
        {
            return null;
        }
        output ??= Console.Out;
        error ??= Console.Error;
        // Help wins over mistakes elsewhere on the line; the programs' commands have no actions of their own, so
        // any other action is the version's.
        if (result.Action is HelpAction || (result.Errors.Count == 0 && result.Action is not null))
        {
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }
        foreach (var problem in result.Errors)
        {
            error.WriteLine($"{program}: {problem.Message}");
        }
        error.WriteLine(usage);
        error.WriteLine($"See '{program} --help'.");
        return UsageError;
    }
}

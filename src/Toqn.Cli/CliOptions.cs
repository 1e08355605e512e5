using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.CompilerServices;
using Kiln.CommandLine;

namespace Toqn.Cli;

/// <summary>
/// The command line, read with System.CommandLine: the program file and the limits of each entry, given before
/// or after the file, as "--name value" or "--name=value".
/// </summary>
internal sealed record CliOptions(string File, long? Budget, TimeSpan? Deadline, bool DeadlineGiven, long? MemoryCap, bool Disassemble)
{
    public const string Usage = "usage: toqn-cli FILE.qn [--budget N] [--deadline MS] [--memory-cap MB] [--disasm]";

    /// <summary>The options, or null with the exit code once what was asked for (help, version, an error) is printed.</summary>
    public static CliOptions? Read(string[] args, out int exitCode)
    {
        exitCode = 0;
        // The plain "toqn-cli FILE.qn" has nothing to parse: the library's own start (loading it, building the
        // command) would cost more than the rest of a small program's whole run.
        return args is [{ Length: > 0 } file] && file[0] != '-' ? new CliOptions(file, null, null, false, null, false) : Parse(args, out exitCode);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static CliOptions? Parse(string[] args, out int exitCode)
    {
        var file = new Argument<string>("FILE.qn") { Description = "The program to run; its folder is the root imports resolve under." };
        var budget = new Option<long?>("--budget") { Description = "Instructions each entry may spend.", HelpName = "N", Arity = CommandLineRun.Repeatable(), CustomParser = r => Count(r, "--budget needs a whole number of instructions") };
        var deadline = new Option<long?>("--deadline") { Description = "Milliseconds each entry may run (0: no limit).", HelpName = "MS", Arity = CommandLineRun.Repeatable(), CustomParser = r => Count(r, "--deadline needs milliseconds (0: no limit)") };
        var memoryCap = new Option<long?>("--memory-cap") { Description = "Megabytes the program's values may hold.", HelpName = "MB", Arity = CommandLineRun.Repeatable(), CustomParser = r => Megabytes(r) };
        var disassemble = new Option<bool>("--disasm") { Description = "List the bytecode instead of running." };
        // An option the command does not know, given before the file, would be taken for the file.
        file.Validators.Add(r =>
        {
            if (r.Tokens is [{ Value: ['-', ..] value }]) r.AddError($"unknown option '{value}'");
        });
        var command = new RootCommand("Runs a Qn program, then its timers and routines on a virtual clock until none is left.")
        {
            file, budget, deadline, memoryCap, disassemble,
        };
        ParseResult result = command.Parse(args);
        if (CommandLineRun.Finish(result, "toqn-cli", Usage) is { } code)
        {
            exitCode = code;
            return null;
        }
        exitCode = 0;
        long? ms = result.GetValue(deadline);
        return new CliOptions(result.GetRequiredValue(file), result.GetValue(budget), ms is > 0 ? TimeSpan.FromMilliseconds(ms.Value) : null, ms is not null,
            result.GetValue(memoryCap) is { } mb ? mb << 20 : null, result.GetValue(disassemble));
    }

    private static long? Count(ArgumentResult result, string problem)
    {
        if (long.TryParse(CommandLineRun.Last(result), NumberStyles.None, CultureInfo.InvariantCulture, out long n))
        {
            return n;
        }
        result.AddError(problem);
        return null;
    }

    private static long? Megabytes(ArgumentResult result)
    {
        const string problem = "--memory-cap needs megabytes, 1 or more";
        if (Count(result, problem) is { } mb)
        {
            if (mb is > 0 and < 1L << 40)
            {
                return mb;
            }
            result.AddError(problem);
        }
        return null;
    }
}

/*
 * Starts toqn-cli in a separate dotnet process for each case and checks its exit code, standard
 * output and standard error. Run and RunWith put the program file first and pass on to RunLine,
 * which writes the source to main.qn in a temporary directory, starts the process and waits for
 * it. The cases expect exit code 0 for a clean run, 1 for a program that failed or hit a limit,
 * and 2 for a command line that was refused.
 */
using System.Diagnostics;

namespace Toqn.Tests;

/// <summary>toqn-cli as a user runs it: its own process, a program file, options, exit codes.</summary>
public sealed class CliTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every case has its own directory
    /// and main.qn is not shared.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("qn-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int ExitCode, string Output, string Errors) Run(string source, params string[] options) => RunLine(source, ["FILE", .. options]);

    /// <summary>
    /// The limit is a hexadecimal string, as the .NET runtime reads this setting: 0x40000000 is 1
    /// GiB and 0x14000000 is 320 MiB.
    /// </summary>
    private (int ExitCode, string Output, string Errors) RunWith(string heapHardLimit, string source, params string[] options) =>
        RunLine(source, ["FILE", .. options], heapHardLimit);

    /// <summary>Runs toqn-cli with <paramref name="args"/>, "FILE" standing for the program file holding <paramref name="source"/>;
    /// with <paramref name="heapHardLimit"/>, under that heap limit.</summary>
    private (int ExitCode, string Output, string Errors) RunLine(string source, string[] args, string? heapHardLimit = null)
    {
        string file = Path.Combine(_dir, "main.qn");
        File.WriteAllText(file, source);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (heapHardLimit is not null)
        {
            // Set in the child's environment only; the test process keeps its own heap settings.
            start.Environment["DOTNET_GCHeapHardLimit"] = heapHardLimit;
        }
        // The CLI is expected beside the test assembly, so the build has to put it there.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "toqn-cli.dll"));
        // Only an argument that is exactly FILE is replaced. ArgumentList passes each entry as one
        // argument, so a path with spaces stays whole.
        foreach (var a in args) start.ArgumentList.Add(a == "FILE" ? file : a);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If one were left until after the wait, a
        // child that filled its pipe would block and the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            // Takes the child and its descendants down, so that a hung run does not outlive the
            // test or keep main.qn open.
            process.Kill(entireProcessTree: true);
            Assert.Fail("toqn-cli did not end");
        }
        // Result waits for each stream to close. Trimming drops the last line break, so the tests
        // compare text without it.
        return (process.ExitCode, output.Result.Trim(), errors.Result.Trim());
    }

    [Fact]
    public void Timers_set_at_the_top_level_run_on_the_virtual_clock_from_zero()
    {
        // The second timer shows 2.0, not 2.1, so both delays count from the same zero.
        var (code, output, errors) = Run("after(0.1, fn () { print(time()) })\nafter(2, fn () { print(time()) })");
        Assert.Equal(0, code);
        Assert.Equal("0.1\n2.0", output.ReplaceLineEndings("\n"));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_timer_that_keeps_re_arming_itself_at_once_ends_the_run_with_an_error()
    {
        // Each timer is due with no delay, so virtual time never moves on and the run can only end
        // by being stopped.
        var (code, _, errors) = Run("fn again() { after(0, again) }\nagain()");
        Assert.Equal(1, code);
        Assert.Contains("timers keep re-arming", errors);
    }

    [Fact]
    public void A_failing_timer_ends_the_run_with_its_error()
    {
        // Output of just "first" shows both that earlier timers ran and that the third was dropped
        // after the second failed.
        var (code, output, errors) = Run("after(1, fn () { print(\"first\") })\nafter(2, fn () { nil + 1 })\nafter(3, fn () { print(\"never\") })");
        Assert.Equal(1, code);
        Assert.Equal("first", output);
        Assert.StartsWith("cannot apply '+' to nil and int", errors);
    }

    [Theory]
    [InlineData("--deadline", "100", "time limit exceeded")]
    [InlineData("--budget", "1000", "instruction budget exhausted")]
    public void A_runaway_program_ends_at_the_limit_it_was_given(string option, string value, string error)
    {
        // The budget is given in both rows. For the deadline it is raised to 1e12 so that time
        // runs out first; for the budget row the same option and value simply appear twice.
        var (code, _, errors) = Run("var n = 0\nwhile true { n += 1 }", option, value, "--budget", option == "--budget" ? value : "1000000000000");
        Assert.Equal(1, code);
        Assert.StartsWith(error, errors);
        Assert.Contains("main.qn:2", errors);
    }

    [Fact]
    public void A_program_past_its_memory_cap_ends_with_an_error()
    {
        // Each string holds a million characters, so a few dozen pass the 64 MB cap. The high
        // budget keeps the instruction limit from ending the loop first.
        var (code, _, errors) = Run("var keep = []\nwhile true { keep.push(\"x\".repeat(1000000)) }", "--memory-cap", "64", "--budget", "1000000000000");
        Assert.Equal(1, code);
        Assert.StartsWith("out of memory", errors);
    }

    /// <summary>Programs that hold ever more: long strings, many small objects, maps that grow by doubling.</summary>
    public static TheoryData<string, string> Hoarders => new()
    {
        { "0x40000000", "var keep = []\nwhile true { keep.push(\"x\".repeat(1000000)) }" },
        { "0x40000000", "class P { var a = 1; var b = 2; fn new(x) { this.a = x } }\nvar keep = []\nvar all = [keep]\n"
            + "while true {\n if keep.length > 4000000 { keep = []; all.push(keep) }\n keep.push(P(keep.length))\n}" },
        { "0x20000000", "var keep = {}\nvar n = 0\nwhile true { keep[n] = \"v\" + str(n); n += 1 }" },
        // The map's next doubling alone would pass what the process may have: it is refused before it is made.
        { "0x14000000", "var keep = {}\nvar n = 0\nwhile true { keep[n] = n; n += 1 }" },
    };

    [Theory]
    [MemberData(nameof(Hoarders))]
    public void Under_a_heap_limit_a_program_that_exhausts_memory_ends_with_its_error_and_the_process_exits_normally(string limit, string source)
    {
        // No memory cap is passed here, unlike in the test above: the pressure comes from the
        // runtime's own heap limit.
        var (code, _, errors) = RunWith(limit, source, "--budget", "1000000000000");
        // Exit code 1 is that of an ordinary script error; a process brought down by the runtime
        // would end with another code.
        Assert.Equal(1, code);
        Assert.StartsWith("out of memory", errors);
        Assert.Contains("main.qn:", errors);
    }

    [Fact]
    public void An_unknown_option_is_refused_with_the_usage()
    {
        var (code, _, errors) = Run("print(1)", "--fast");
        Assert.Equal(2, code);
        Assert.Contains("usage: toqn-cli FILE.qn", errors);
    }

    [Theory]
    [InlineData("--memory-cap", "700", "FILE")]
    [InlineData("--memory-cap=700", "--deadline=0", "FILE")]
    [InlineData("FILE", "--budget=1000000")]
    public void Options_may_stand_before_or_after_the_file_and_take_their_value_after_an_equals_sign(params string[] args)
    {
        var (code, output, errors) = RunLine("print(1)", args);
        // Passes the error text as the assertion message, so a failure shows what the CLI
        // complained about.
        Assert.True(code == 0, errors);
        Assert.Equal("1", output);
    }

    [Theory]
    [InlineData("--help", "Usage:")]
    [InlineData("-h", "--memory-cap <MB>")]
    [InlineData("--version", ".")]
    public void Help_and_version_print_to_standard_output_and_exit_with_zero(string option, string shown)
    {
        // No program file is on the command line, so these options must work without one. For the
        // version any text with a dot will do, which spares the test from changing with each
        // release.
        var (code, output, errors) = RunLine("print(1)", [option]);
        Assert.Equal(0, code);
        Assert.Contains(shown, output, StringComparison.Ordinal);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("toqn-cli: --memory-cap needs megabytes, 1 or more", "--memory-cap", "0", "FILE")]
    [InlineData("toqn-cli: --budget needs a whole number of instructions", "FILE", "--budget", "-5")]
    [InlineData("toqn-cli: Required argument 'FILE.qn' missing for command: 'toqn-cli'.", "--disasm")]
    [InlineData("toqn-cli: unknown option '--fast'", "--fast", "FILE")]
    public void A_command_line_that_cannot_be_read_exits_with_two_and_says_what_was_wrong(string expected, params string[] args)
    {
        var (code, output, errors) = RunLine("print(1)", args);
        Assert.Equal(2, code);
        // The expected text must be a whole line, not part of one; TrimEnd removes the carriage
        // return left by Windows line ends.
        Assert.Contains(expected, errors.Split('\n').Select(l => l.TrimEnd()));
        Assert.Empty(output);
    }
}

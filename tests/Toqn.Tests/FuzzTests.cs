/*
 * Feeds generated programs to the machine and checks two properties: each input ends in a result
 * or an ordinary script error, and the normal loop behaves like the full step. Both tests
 * alternate between programs glued together from Fragments and mutated pieces of the corpus, drawn
 * from one seeded generator so that a seed reproduces a campaign. Each run gets a new Machine with
 * tight limits and a virtual clock, loads the source and then runs a bounded number of scheduler
 * slices. The comparison test does this through RunToText, which flattens a run into a string.
 */
using System.Diagnostics;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;
using Xunit.Abstractions;

namespace Toqn.Tests;

/// <summary>
/// Random and mutated sources through the compiler and interpreter: every input must end in a result or
/// a script error (never another exception, never a hang). QN_FUZZ_ITERATIONS runs a longer campaign,
/// QN_FUZZ_SEED picks its seed, and QN_FUZZ_LAST_INPUT names a file that holds the input being run (what
/// is left there when the process dies is the input that killed it). The corpus files are the seeds the
/// mutations start from, the regression files among them.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Looser than the one-second entry limit because an input is more than one entry: its load is
    /// followed by up to 20 slices.
    /// </summary>
    private static readonly TimeSpan InputTimeLimit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Pieces are joined without separators, so keywords carry their own trailing space. Many leave
    /// a bracket or string open on purpose of the grammar's error paths, while others aim at the
    /// limits: a class that constructs itself, a huge repeat, an endless loop, and an import of
    /// /fuzz.qn, the path the tests load the input under.
    /// </summary>
    private static readonly string[] Fragments =
    [
        "var ", "fn ", "class ", "if ", "else ", "while ", "for ", " in ", "return ", "break", "continue", "try ", "catch ",
        "throw ", "import ", "this", "super", ".", "(", ")", "[", "]", "{", "}", ",", ":", ";", "\n", "=", "+=", "+", "-",
        "*", "/", "~/", "%", "==", "<", ">=", "and ", "or ", "not ", "!", "..", "x", "y", "f", "A", "1", "0", "2.5",
        "\"s\"", "\"${x}\"", "nil", "true", "[1, 2]", "{\"k\": 1}", "print(", "len(", "str(", "out ", "ref ", "spawn(",
        "wait(0)", "after(0, ", "fn () { ", "x.push(", "Vector3(1,2,3)", "json_decode(", "\"[[[\"", "while true { }",
        "&", "|", "^", "~", "<<", ">>", "|=", "fn g(a, b = 1) { ", "format(\"{:5.2f}\", ", "class L { var c = L() }",
        "\"x\".repeat(99999)", ".split(\"\")", "import \"/fuzz.qn\"",
    ];

    /// <summary>
    /// The ordinal sort matters for reproduction: a seed picks pieces by index, so another file
    /// order would give other inputs.
    /// </summary>
    private static string Corpus()
    {
        var files = Directory.EnumerateFiles(CorpusRunner.Root, "*.qn", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        return string.Join("\n", files.Select(File.ReadAllText));
    }

    private static string Random(Random rng)
    {
        var parts = new System.Text.StringBuilder();
        // The upper bound is exclusive, so a program has 1 to 59 fragments.
        int n = rng.Next(1, 60);
        for (int i = 0; i < n; i++) parts.Append(Fragments[rng.Next(Fragments.Length)]);
        return parts.ToString();
    }

    /// <summary>
    /// Applies 1 to 7 edits, each a deletion, an insertion, a replacement or a copied run. The loop
    /// also stops when deletions have emptied the text, since no position is left to pick.
    /// </summary>
    private static string Mutate(Random rng, string seed)
    {
        var chars = seed.ToCharArray().ToList();
        int edits = rng.Next(1, 8);
        for (int i = 0; i < edits && chars.Count > 0; i++)
        {
            int at = rng.Next(chars.Count);
            switch (rng.Next(4))
            {
                case 0: chars.RemoveAt(at); break;
                // The 22 is the length of the literal and has to change with it: too small and the
                // last characters are never drawn, too large and the index can run out of range.
                case 1: chars.Insert(at, "(){}[]\"$.,;=+-*/\n xfy1"[rng.Next(22)]); break;
                case 2: chars[at] = (char)rng.Next(32, 127); break;
                default:
                    // The run is cut at the end of the text: at position 95 of 100, a drawn length
                    // of 30 becomes 5. The original stays in place, so this edit duplicates code.
                    int len = Math.Min(rng.Next(1, 40), chars.Count - at);
                    var piece = chars.GetRange(at, len);
                    chars.InsertRange(rng.Next(chars.Count), piece);
                    break;
            }
        }
        return new string(chars.ToArray());
    }

    [Fact]
    public void Random_and_mutated_programs_end_in_a_result_or_a_script_error()
    {
        // A variable that is unset or not a number falls back to the default.
        int iterations = int.TryParse(Environment.GetEnvironmentVariable("QN_FUZZ_ITERATIONS"), out int n) ? n : 600;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("QN_FUZZ_SEED"), out int s) ? s : 20261227;
        var rng = new Random(seed);
        // Corpus text is cut at blank lines, so a mutation starts from a fragment of a program,
        // not from a whole file.
        var seeds = Corpus().Split("\n\n").Where(s => s.Length > 0).ToArray();
        var worst = TimeSpan.Zero;
        int scriptErrors = 0;
        string? lastInput = Environment.GetEnvironmentVariable("QN_FUZZ_LAST_INPUT");
        var campaign = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++)
        {
            string source = i % 2 == 0 ? Random(rng) : Mutate(rng, seeds[rng.Next(seeds.Length)]);
            // Written before the run, because a stack overflow or a kill leaves no chance to write
            // afterwards. The header is a script comment, which moves the source down one line in
            // the saved copy.
            if (lastInput is not null) File.WriteAllText(lastInput, $"// seed {seed}, input {i}\n{source}");
            var vm = new Machine { BudgetLimit = 20_000, EntryTimeLimit = TimeSpan.FromSeconds(1), MemoryCap = 256 << 20, Log = (_, _) => { } };
            double clock = 0;
            vm.Scheduler.Clock = () => clock;
            vm.UnhandledError = _ => { };
            // Taken against the even and odd split above, a step of three gives hosts to both
            // kinds: input 0 is random, input 3 is mutated.
            if (i % 3 == 0) HostFixture.Attach(vm);
            var sw = Stopwatch.StartNew();
            try
            {
                vm.CompileAndLoad("/fuzz.qn", source);
                // The cap of 20 slices ends inputs whose timers keep scheduling new ones. The
                // clock jumps to just past the due time, so waits cost no real time: a timer due
                // at 2.0 is run at 2.01.
                for (int k = 0; k < 20 && vm.Scheduler.NextDue is { } due; k++)
                {
                    clock = Math.Max(clock, due) + 0.01;
                    vm.RunSlice(50);
                }
            }
            catch (ScriptException e) when (!e.IsInternalFault)
            {
                // Reached only by errors that are not internal faults; the filter lets those pass
                // to the general catch, which fails the test with the source.
                scriptErrors++;
            }
            catch (Exception e)
            {
                Assert.Fail($"input {i} raised {e.GetType().Name}: {e.Message}\n--- source ---\n{source}");
            }
            if (sw.Elapsed > worst) worst = sw.Elapsed;
            Assert.True(sw.Elapsed < InputTimeLimit, $"input {i} took {sw.Elapsed}\n--- source ---\n{source}");
        }
        output.WriteLine($"fuzz seed {seed}: {iterations} inputs in {campaign.Elapsed.TotalSeconds:0.0} s, {scriptErrors} ended in a script error, slowest {worst.TotalMilliseconds:0} ms");
    }

    /// <summary>The interpreter loop's fast paths against the full step of each instruction: every input gives
    /// the same lines, the same error on the same line and the same budget spent either way.</summary>
    [Fact]
    public void Random_and_mutated_programs_run_the_same_through_the_full_step_alone()
    {
        int iterations = int.TryParse(Environment.GetEnvironmentVariable("QN_FUZZ_ITERATIONS"), out int n) ? n : 600;
        // The default seed differs from the other test's, so a plain run covers two sets of
        // inputs. With QN_FUZZ_SEED set, both draw the same sequence.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("QN_FUZZ_SEED"), out int s) ? s : 20261228;
        var rng = new Random(seed);
        var seeds = Corpus().Split("\n\n").Where(s => s.Length > 0).ToArray();
        for (int i = 0; i < iterations; i++)
        {
            string source = i % 2 == 0 ? Random(rng) : Mutate(rng, seeds[rng.Next(seeds.Length)]);
            bool host = i % 3 == 0;
            string fast = RunToText(source, stepwise: false, host);
            string stepwise = RunToText(source, stepwise: true, host);
            // A wall-clock limit may end either run first; the budget, not the clock, is what both must agree on.
            if (fast.Contains("time limit exceeded", StringComparison.Ordinal) || stepwise.Contains("time limit exceeded", StringComparison.Ordinal)) continue;
            Assert.True(fast == stepwise, $"input {i} differs\n--- loop ---\n{fast}\n--- full step ---\n{stepwise}\n--- source ---\n{source}");
        }
    }

    /// <summary>
    /// Runs the source on a new machine and returns a transcript of log lines, unhandled errors,
    /// the final error and the units spent. Two runs can then be compared as strings, and a
    /// mismatch can be printed as it is. A ScriptException becomes part of the text; other
    /// exceptions escape and fail the test.
    /// </summary>
    private static string RunToText(string source, bool stepwise, bool host)
    {
        var lines = new System.Text.StringBuilder();
        var vm = new Machine { BudgetLimit = 20_000, EntryTimeLimit = TimeSpan.FromSeconds(1), MemoryCap = 256 << 20, Stepwise = stepwise };
        vm.Log = (level, text) => lines.Append(level).Append(' ').Append(text).Append('\n');
        vm.UnhandledError = e => lines.Append("unhandled: ").Append(e.Message).Append(" line ").Append(e.Line).Append('\n');
        double clock = 0;
        vm.Scheduler.Clock = () => clock;
        if (host) HostFixture.Attach(vm);
        try
        {
            vm.CompileAndLoad("/fuzz.qn", source);
            for (int k = 0; k < 20 && vm.Scheduler.NextDue is { } due; k++)
            {
                clock = Math.Max(clock, due) + 0.01;
                vm.RunSlice(50);
            }
        }
        catch (ScriptException e)
        {
            lines.Append("error: ").Append(e.Message).Append(" line ").Append(e.Line).Append('\n');
        }
        // Ending with the units of the last entry exposes a difference in budget accounting even
        // when both runs print the same lines.
        return lines.Append("units ").Append(vm.LastEntryUnits).ToString();
    }
}

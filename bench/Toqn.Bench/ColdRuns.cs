using System.Diagnostics;
using static Kiln.StartupBench.WholeProcess;

namespace Toqn.Bench;

/// <summary>
/// A program's first run as a user meets it: <c>toqn-cli</c> running it as a whole process, against the same
/// program run warm inside this process plus the start of an empty .NET program (both built in Release beside
/// this bench). Rounds take turns over the empty program, the whole process and the warm run, so a change of
/// load falls on all three; the medians are reported.
/// </summary>
internal static class ColdRuns
{
    public static bool Report(IReadOnlyList<string> names, int runs)
    {
        string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        string cli = Path.Combine(repo, "src/Toqn.Cli/bin/Release/net10.0/toqn-cli.dll");
        string empty = Path.Combine(repo, "bench/Kiln.StartupBench/Empty/bin/Release/net10.0/kiln-empty-console.dll");
        string print1 = Path.Combine(Path.GetTempPath(), "toqn-bench-print1.qn");
        File.WriteAllText(print1, "print(1)\n");
        var files = names.Select(n => Path.Combine(AppContext.BaseDirectory, "qn", n + ".qn")).ToArray();
        var expected = names.Select(n => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "js", n + ".expected")).TrimEnd()).ToArray();
        var sources = files.Select(File.ReadAllText).ToArray();

        var emptyMs = new List<double>();
        var printMs = new List<double>();
        var coldMs = names.Select(_ => new List<double>()).ToArray();
        var warmMs = names.Select(_ => new List<double>()).ToArray();
        bool ok = true;
        // One untimed round: the files and the runtime are in the page cache for every timed one.
        Run(empty, []);
        Run(cli, [print1]);
        for (int r = 0; r < runs; r++)
        {
            emptyMs.Add(Run(empty, []).Ms);
            printMs.Add(Run(cli, [print1]).Ms);
            for (int k = 0; k < names.Count; k++)
            {
                var (ms, output) = Run(cli, [files[k]]);
                coldMs[k].Add(ms);
                ok &= output.TrimEnd() == expected[k];
                var watch = Stopwatch.StartNew();
                ok &= Runners.RunQn(sources[k]).TrimEnd() == expected[k];
                warmMs[k].Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        double e = Median(emptyMs);
        Console.WriteLine($"empty .NET program {e:F1} ms; toqn-cli print(1) {Median(printMs):F1} ms, {Median(printMs) / e:F2} x empty; medians of {runs}");
        Console.WriteLine($"{"benchmark",-14} {"process ms",10} {"warm ms",8} {"x (warm+empty)",15}");
        for (int k = 0; k < names.Count; k++)
        {
            double cold = Median(coldMs[k]), warm = Median(warmMs[k]);
            Console.WriteLine($"{names[k],-14} {cold,10:F1} {warm,8:F1} {cold / (warm + e),15:F2}");
        }
        if (!ok) Console.WriteLine("OUTPUT WRONG");
        return ok;
    }
}

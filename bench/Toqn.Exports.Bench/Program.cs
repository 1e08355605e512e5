using System.Diagnostics;
using Toqn.ExportsBench;

// Toqn.Exports.Bench [--calls N] [--runs R] [--cpu]: a script loop calling the bound host function Calc.Add(a, b)
// N times, against the same loop calling a script function and the bare loop; the loops take turns,
// best of R runs each. --cpu times the thread's processor time instead of the wall clock.
long calls = 1_000_000;
int runs = 21;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--calls") calls = long.Parse(args[++i]);
    else if (args[i] == "--runs") runs = int.Parse(args[++i]);
}
bool cpuTime = args.Contains("--cpu");

const string source = """
    fn add(a, b) { return a + b }
    fn bound(n) {
        var s = 0
        for i in 0..n { s = Calc.Add(s, i) }
        return s
    }
    fn scripted(n) {
        var s = 0
        for i in 0..n { s = add(s, i) }
        return s
    }
    fn bare(n) {
        var s = 0
        for i in 0..n { s = s + i }
        return s
    }
    """;

string root = Path.Combine(Path.GetTempPath(), "toqn-exports-bench");
Directory.CreateDirectory(root);
BoundHost.Start(root);
nint bound = BoundHost.Function("/bench.qn", source, "bound");
nint scripted = BoundHost.Function("/bench.qn", source, "scripted");
nint bare = BoundHost.Function("/bench.qn", source, "bare");

// The three loops take turns, so a change of load on the machine touches each of them alike.
var best = new[] { double.MaxValue, double.MaxValue, double.MaxValue };
nint[] loops = [bound, scripted, bare];
// A few hundred short entries with pauses between, as a game's frames enter the interpreter, so that the
// runtime has recompiled it with its profile (precompiled code starts without one) before anything is timed.
for (int round = 0; round < 4; round++)
{
    for (int k = 0; k < 100; k++)
    {
        foreach (nint loop in loops) Time(loop, 100);
    }
    Thread.Sleep(150);
}
for (int r = 0; r < runs; r++)
{
    for (int k = 0; k < loops.Length; k++) best[k] = Math.Min(best[k], Time(loops[k], calls));
}
double boundNs = best[0], scriptNs = best[1], bareNs = best[2];
Console.WriteLine($"{calls:N0} calls, best of {runs}{(cpuTime ? ", thread processor time" : "")}; {Environment.ProcessorCount} cores, .NET {Environment.Version}");
Console.WriteLine($"{"loop",-22} {"ns/iteration",12} {"ns/call (loop subtracted)",26}");
Console.WriteLine($"{"bound Calc.Add(s, i)",-22} {boundNs,12:F1} {boundNs - bareNs,26:F1}");
Console.WriteLine($"{"script add(s, i)",-22} {scriptNs,12:F1} {scriptNs - bareNs,26:F1}");
Console.WriteLine($"{"bare s + i",-22} {bareNs,12:F1}");
Console.WriteLine($"bound / script per iteration: {boundNs / scriptNs:F2}; per call: {(boundNs - bareNs) / (scriptNs - bareNs):F2}");
Toqn.Exports.qn_finish();
return 0;

double Time(nint function, long n)
{
    var sw = Stopwatch.StartNew();
    double cpuStart = cpuTime ? ThreadClock.NowNanoseconds() : 0;
    long sum = BoundHost.CallInt(function, n);
    double elapsed = cpuTime ? ThreadClock.NowNanoseconds() - cpuStart : sw.Elapsed.TotalNanoseconds;
    if (sum != n * (n - 1) / 2) throw new InvalidOperationException($"wrong sum {sum}");
    return elapsed / n;
}

using System.Diagnostics;
using Toqn.Bench;

// Toqn.Bench [--runs N] [--micro] [--cpu] [--no-jint] [--cold] [name... | file.qn...]: each benchmark in Qn and, through
// Jint, in JavaScript; one warm-up, then the best of N; both outputs checked against the .expected file. --cpu times
// the thread's processor time instead of the wall clock (on a loaded machine the wall clock counts the waits for a
// core too); --no-jint runs the Qn side alone, to compare two builds of the VM quickly; a path ending in .qn is
// timed on the Qn side alone (its output is not checked). --cold times each benchmark's first run instead: toqn-cli
// running it as a whole process against its warm run here plus an empty program's start (medians of N).
int runs = 5;
bool cpuTime = false, noJint = false, cold = false;
var names = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--micro") names.Add("--micro");
    else if (args[i] == "--cpu") cpuTime = true;
    else if (args[i] == "--no-jint") noJint = true;
    else if (args[i] == "--cold") cold = true;
    else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i]);
    else names.Add(args[i]);
}
bool onlyMicro = names.Remove("--micro");
if (names.Count == 0 && !onlyMicro) names.AddRange(["fib", "method_call", "binary_trees", "string_build", "map_churn"]);

string dir = AppContext.BaseDirectory;
Runners.WarmInterpreter();
if (cold)
{
    Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {Machine.CpuModel()}, .NET {Environment.Version}; load average {Machine.LoadAverage()}");
    return ColdRuns.Report(names, runs) ? 0 : 1;
}
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {Machine.CpuModel()}, .NET {Environment.Version}{(cpuTime ? "; thread processor time" : "")}");
Console.WriteLine($"{"benchmark",-14} {"qn ms",8} {"jint ms",8} {"jint/qn",8}");
bool allOk = true;
foreach (var name in names)
{
    if (name.EndsWith(".qn", StringComparison.Ordinal))
    {
        // A program of one's own: timed on the Qn side alone, its output printed once instead of checked.
        string source = File.ReadAllText(name);
        string printed = Runners.RunQn(source).TrimEnd();
        var (ms, _) = Measure(runs, () => Runners.RunQn(source), printed, cpuTime);
        Console.WriteLine($"{Path.GetFileName(name),-14} {ms,8:F1}      -        -  ({printed.Split('\n')[^1]})");
        continue;
    }
    string expected = File.ReadAllText(Path.Combine(dir, "js", name + ".expected")).TrimEnd();
    string qnSource = File.ReadAllText(Path.Combine(dir, "qn", name + ".qn"));
    string jsSource = File.ReadAllText(Path.Combine(dir, "js", name + ".js"));
    var (qnMs, qnOk) = Measure(runs, () => Runners.RunQn(qnSource), expected, cpuTime);
    var (jsMs, jsOk) = noJint ? (double.NaN, true) : Measure(runs, () => Runners.RunJint(jsSource), expected, cpuTime);
    allOk &= qnOk && jsOk;
    Console.WriteLine($"{name,-14} {qnMs,8:F1} {jsMs,8:F1} {jsMs / qnMs,8:F2}{(qnOk ? "" : "  QN OUTPUT WRONG")}{(jsOk ? "" : "  JINT OUTPUT WRONG")}");
}
Console.WriteLine($"int range loop: {Runners.LoopNanoseconds(10_000_000):F1} ns per iteration");
Console.WriteLine($"built-in call: {Runners.NativeCallNanoseconds(1_000_000):F0} ns");
Console.WriteLine($"host call round trip: {Runners.HostCallNanoseconds(1_000_000):F0} ns");
Console.WriteLine($"int loop: {Runners.IntLoopAllocations(1_000_000):F4} bytes allocated per iteration");
// Each line keeps 1M things in an array: the first is the array alone (its slots and their doubling).
const int kept = 1_000_000;
double slot = Runners.BytesPerKept("i", kept);
Console.WriteLine($"memory: array slot {slot:F1} B (an int kept, growth included)");
Console.WriteLine($"memory: object of no fields {Runners.BytesPerKept("Empty()", kept) - slot:F1} B, of two fields {Runners.BytesPerKept("Pair(i, i)", kept) - slot:F1} B");
Console.WriteLine($"memory: one-element array {Runners.BytesPerKept("[i]", kept) - slot:F1} B, one-entry map {Runners.BytesPerKept("{\"k\": i}", kept) - slot:F1} B, Vector3 {Runners.BytesPerKept("Vector3(i, i, i)", kept) - slot:F1} B");
return allOk ? 0 : 1;

static (double Ms, bool Ok) Measure(int runs, Func<string> run, string expected, bool cpuTime)
{
    bool ok = run().TrimEnd() == expected;
    double best = double.MaxValue;
    for (int i = 0; i < runs; i++)
    {
        var sw = Stopwatch.StartNew();
        double cpuStart = cpuTime ? Toqn.ExportsBench.ThreadClock.NowNanoseconds() : 0;
        string output = run();
        double ms = cpuTime ? (Toqn.ExportsBench.ThreadClock.NowNanoseconds() - cpuStart) / 1e6 : sw.Elapsed.TotalMilliseconds;
        ok &= output.TrimEnd() == expected;
        best = Math.Min(best, ms);
    }
    return (best, ok);
}

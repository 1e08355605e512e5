using System.Diagnostics;
using Toqn.Bench;

// Toqn.Bench [--runs N] [--micro] [name...]: each benchmark in Qn and, through Jint, in JavaScript; one warm-up,
// then the best of N; both outputs checked against the .expected file.
int runs = 5;
var names = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--micro") names.Add("--micro");
    else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i]);
    else names.Add(args[i]);
}
bool onlyMicro = names.Remove("--micro");
if (names.Count == 0 && !onlyMicro) names.AddRange(["fib", "method_call", "binary_trees", "string_build", "map_churn"]);

string dir = AppContext.BaseDirectory;
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {Machine.CpuModel()}, .NET {Environment.Version}");
Console.WriteLine($"{"benchmark",-14} {"qn ms",8} {"jint ms",8} {"jint/qn",8}");
bool allOk = true;
foreach (var name in names)
{
    string expected = File.ReadAllText(Path.Combine(dir, "js", name + ".expected")).TrimEnd();
    string qnSource = File.ReadAllText(Path.Combine(dir, "qn", name + ".qn"));
    string jsSource = File.ReadAllText(Path.Combine(dir, "js", name + ".js"));
    var (qnMs, qnOk) = Measure(runs, () => Runners.RunQn(qnSource), expected);
    var (jsMs, jsOk) = Measure(runs, () => Runners.RunJint(jsSource), expected);
    allOk &= qnOk && jsOk;
    Console.WriteLine($"{name,-14} {qnMs,8:F1} {jsMs,8:F1} {jsMs / qnMs,8:F2}{(qnOk ? "" : "  QN OUTPUT WRONG")}{(jsOk ? "" : "  JINT OUTPUT WRONG")}");
}
Console.WriteLine($"int range loop: {Runners.LoopNanoseconds(10_000_000):F1} ns per iteration");
Console.WriteLine($"built-in call: {Runners.NativeCallNanoseconds(1_000_000):F0} ns");
Console.WriteLine($"host call round trip: {Runners.HostCallNanoseconds(1_000_000):F0} ns");
Console.WriteLine($"int loop: {Runners.IntLoopAllocations(1_000_000):F4} bytes allocated per iteration");
return allOk ? 0 : 1;

static (double Ms, bool Ok) Measure(int runs, Func<string> run, string expected)
{
    bool ok = run().TrimEnd() == expected;
    double best = double.MaxValue;
    for (int i = 0; i < runs; i++)
    {
        var sw = Stopwatch.StartNew();
        string output = run();
        sw.Stop();
        ok &= output.TrimEnd() == expected;
        best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
    }
    return (best, ok);
}

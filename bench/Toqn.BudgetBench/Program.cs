using Toqn.BudgetBench;
using Toqn.ExportsBench;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

// Toqn.BudgetBench [--runs N] [name...]: for each kind of work, the budget units one run spends and the thread's
// processor time it takes; the nanoseconds per unit, against those of a plain loop, tell how well a budget stands
// for time. Best of N runs (5 by default) after a warm-up.
int runs = 5;
var names = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i]);
    else names.Add(args[i]);
}

Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}; thread processor time, best of {runs}");
Console.WriteLine($"{"work",-24} {"units",14} {"ms",9} {"ns/unit",9} {"x loop",7}");
double loopNs = double.NaN;
foreach (var work in Workloads.All)
{
    if (names.Count > 0 && !names.Contains(work.Name) && work.Name != "plain loop") continue;
    var (units, ms) = Measure(work, runs);
    double ns = ms * 1e6 / units;
    if (work.Name == "plain loop") loopNs = ns;
    Console.WriteLine($"{work.Name,-24} {units,14:N0} {ms,9:F1} {ns,9:F2} {ns / loopNs,7:F2}");
}

static (long Units, double Ms) Measure(Workload work, int runs)
{
    var vm = new Machine { BudgetLimit = long.MaxValue, MemoryCap = long.MaxValue };
    var program = vm.CompileAndLoad("/work.qn", work.Program);
    var run = vm.FindFunction(program, "run")!.Value;
    vm.Call(run, [Value.Int(Math.Max(1, work.N / 10))]);
    long units = 0;
    double best = double.MaxValue;
    for (int i = 0; i < runs; i++)
    {
        double start = ThreadClock.NowNanoseconds();
        vm.Call(run, [Value.Int(work.N)]);
        best = Math.Min(best, (ThreadClock.NowNanoseconds() - start) / 1e6);
        units = vm.LastEntryUnits;
    }
    return (units, best);
}

using KilnEngine;
using PRYMResource.Bench;
using PRYMResource.Runtime;

// prym-resource-bench [--rounds N] [--seed S] [--text] [--cold]: 1,000 asset loads (templates, or text assets with --text) through the resource manager against the same loads
// straight from the engine's bundle API, synchronous and asynchronous, in alternating rounds (the median of each
// is reported); then a soak of 10,000 operations and the managed memory before and after it.
int rounds = 61;
int seed = Environment.TickCount;
bool templates = !args.Contains("--text");
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--rounds") rounds = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--seed") seed = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}

using var content = new BenchContent(templates);
Engine.Initialize(new EngineOptions { PackedPath = content.Packed, PersistentDataPath = content.Data, DataPath = content.Data });
Engine.AddPhaseHandler(FramePhase.AfterUpdate, ResourceManager.Update);

var loads = new LoadRounds(content);
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}; {content.Assets.Count} {(templates ? "templates" : "text assets")} in {BenchContent.BundleCount} bundles");

var times = new Dictionary<string, List<double>> { ["manager sync"] = [], ["engine sync"] = [], ["manager async"] = [], ["engine async"] = [] };
// The runtime recompiles hot methods in the background, in two steps (instrumented, then final), and the first
// hundred or so rounds run slower code: 2-3x the settled time, and not alike on both sides, since the manager's
// own methods reach their last step at other times than the engine's. Rounds therefore warm up until two checks
// in a row find (almost) no newly compiled method, unless --cold asks for the old single warm-up round.
int warmups = WarmUp(loads, maxRounds: args.Contains("--cold") ? 1 : 400);
for (int round = 0; round < rounds; round++)
{
    // Each side's synchronous round follows its own asynchronous one. A round right after an asynchronous round
    // pays 10-30% more for the same engine calls (clearing the memory of its new arrays costs about three times as
    // much, the memory the thread-pool readers wrote last), so an order in which only one side's synchronous
    // round follows an asynchronous one charges that to that side.
    var sample = new[]
    {
        ("manager async", Clean(loads.ManagerAsync)), ("manager sync", Clean(loads.ManagerSync)),
        ("engine async", Clean(loads.EngineAsync)), ("engine sync", Clean(loads.EngineSync)),
    };
    foreach ((string name, double ms) in sample) times[name].Add(ms);
}
Console.WriteLine($"{warmups} warm-up rounds, then {rounds} timed");
double Median(string name) => times[name].Order().ElementAt(times[name].Count / 2);
Console.WriteLine($"{"loads",-8} {"manager ms",11} {"engine ms",10} {"ratio",6}");
foreach (string kind in new[] { "sync", "async" })
{
    double manager = Median("manager " + kind);
    double engine = Median("engine " + kind);
    Console.WriteLine($"{kind,-8} {manager,11:F2} {engine,10:F2} {manager / engine,6:F2}");
}

(long start, long end, int left) = SoakRun.Run(content, 10_000, seed);
Console.WriteLine($"soak (seed {seed}): managed memory {start / 1024.0:F0} KiB at the start, {end / 1024.0:F0} KiB after the last sweep; requests and open bundles left: {left}");

static int WarmUp(LoadRounds loads, int maxRounds)
{
    // Checked every ten rounds, after a pause: the runtime starts counting calls only once nothing new has been
    // compiled for a while, so a single quiet check can come before the recompilation has begun.
    long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
    int quietChecks = 0;
    for (int round = 1; round <= maxRounds; round++)
    {
        Clean(loads.ManagerAsync);
        Clean(loads.ManagerSync);
        Clean(loads.EngineAsync);
        Clean(loads.EngineSync);
        if (round % 10 != 0) continue;
        Thread.Sleep(150);
        long now = System.Runtime.JitInfo.GetCompiledMethodCount();
        quietChecks = now - compiled <= 2 ? quietChecks + 1 : 0;
        compiled = now;
        if (quietChecks == 2 && round >= 40) return round;
    }
    return maxRounds;
}

// Each loop starts with the garbage of the one before collected, so neither pays for the other's.
static double Clean(Func<double> loop)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    return loop();
}

using System.Diagnostics;
using BindGen.Bench;
using toqn.runtime;
using Toqn.ExportsBench;

// BindGen.Bench [--calls N] [--runs R] [--only LOOP] [--cpu]: a script loop calling a generated binding (instance method, two int
// arguments, int result) N times, against the hand-written bound call of Toqn.Exports.Bench and a call of a
// script function (and, to split the cost, hand-written static and instance calls through the runtime's entry callback);
// each round runs the library's own host and then the runtime's, best of R rounds each. --only times one loop
// alone after the warm-up (hand, bound, scripted, bare, raw, rawInstance), for a profiler; --cpu times the thread's processor
// time instead of the wall clock (on a loaded machine the wall clock counts the waits for a core too).
long calls = 1_000_000;
int runs = 15;
string? only = null;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--calls") calls = long.Parse(args[++i]);
    else if (args[i] == "--runs") runs = int.Parse(args[++i]);
    else if (args[i] == "--only") only = args[++i];
}
bool cpuTime = args.Contains("--cpu");

const string loops = """
    fn add(a, b) { return a + b }
    fn scripted(n) {
        var x = 0
        for i in 0..n { x = add(x, 1) }
        return x
    }
    fn bare(n) {
        var x = 0
        for i in 0..n { x = x + 1 }
        return x
    }
    """;
const string handWritten = loops + """
    fn bound(n) {
        var x = 0
        for i in 0..n { x = Calc.Add(x, 1) }
        return x
    }
    """;
const string generatedSource = loops + """
    fn raw(n) {
        var x = 0
        for i in 0..n { x = Raw.Add(x, 1) }
        return x
    }

    fn rawInstance(n) {
        var c = RawCalc()
        var x = 0
        for i in 0..n { x = c.Add(x, 1) }
        return x
    }

    fn bound(n) {
        var c = PilotCalc()
        var x = 0
        for i in 0..n { x = c.Add(x, 1) }
        return x
    }
    """;

string root = Path.Combine(Path.GetTempPath(), "bindgen-bench");
Directory.CreateDirectory(Path.Combine(root, "toqn"));
File.WriteAllText(Path.Combine(root, "toqn", "toqn.qn"), "fn update() { }\nfn close() { }\n");
File.WriteAllText(Path.Combine(root, "bench.qn"), generatedSource);

string[] names = ["hand-written Calc.Add(x, 1)", "script add(x, 1) (library host)", "bare (library host)", "generated c.Add(x, 1)", "script add(x, 1) (runtime host)", "bare (runtime host)", "hand-written static, runtime entry", "hand-written instance, runtime entry"];
var best = Enumerable.Repeat(double.MaxValue, names.Length).ToArray();
// Each round times every loop once, so the ratios of one round compare loops run close together in time.
var perRound = new List<double[]>();
for (int r = -1; r < runs; r++)
{
    // The first round only warms up: a few hundred short entries with pauses between, as a game's frames
    // enter the interpreter, so that the runtime has recompiled it with its profile before anything is timed.
    bool warming = r < 0;
    long n = warming ? 100 : calls;
    int repeats = warming ? 100 : 1;
    BoundHost.Start(root);
    bool Timed(string loop) => warming || only is null || only == loop;
    double[] library = new[] { "bound", "scripted", "bare" }.Select(f => BoundHost.Function("/hand.qn", handWritten, f)).ToArray()
        .Select((function, k) => Timed(k == 0 ? "hand" : "library-" + k) ? Time(() => BoundHost.CallInt(function, n), n, repeats) : double.NaN).ToArray();
    QnVm.StartQn(["", "/r", root + "/", "--search-path", "./"], ToQnRegister.Register, (_, _) => null);
    QnObject bench = QnVm.LoadStatic("/bench.qn", null);
    double[] runtime = new[] { "bound", "scripted", "bare", "raw", "rawInstance" }.Select(f => Timed(f) ? Time(() => (long)bench.Call(f, [n])!, n, repeats) : double.NaN).ToArray();
    QnVm.StopQn();
    if (warming) continue;
    double[] round = [.. library, .. runtime];
    perRound.Add(round);
    for (int k = 0; k < round.Length; k++) best[k] = double.IsNaN(round[k]) ? best[k] : Math.Min(best[k], round[k]);
}

Console.WriteLine($"{calls:N0} calls, best of {runs}{(cpuTime ? ", thread processor time" : "")}; {Environment.ProcessorCount} cores, .NET {Environment.Version}");
for (int k = 0; k < names.Length; k++)
{
    if (best[k] != double.MaxValue) Console.WriteLine($"{names[k],-34} {best[k],8:F1} ns/iteration");
}
if (only is not null) return 0;
double hand = best[0] - best[2], script = best[4] - best[5], generated = best[3] - best[5];
Console.WriteLine($"per call (bare loop subtracted): hand-written {hand:F1} ns, generated {generated:F1} ns, script {script:F1} ns");
Console.WriteLine($"hand-written through the runtime's entry callback: static {best[6] - best[5]:F1} ns, instance {best[7] - best[5]:F1} ns per call");
Console.WriteLine($"generated / hand-written instance through the runtime {generated / (best[7] - best[5]):F2}");
Console.WriteLine($"generated / hand-written {generated / hand:F2} (goal <= 1.3); generated / script {generated / script:F2} (goal <= 2.5)");
// The same ratios taken in each round, then their median: on a shared machine the best times of two loops may
// come from rounds run at different speeds, the ratios of one round do not.
double[] byHand = [.. perRound.Select(t => (t[3] - t[5]) / (t[0] - t[2])).Order()];
double[] byScript = [.. perRound.Select(t => (t[3] - t[5]) / (t[4] - t[5])).Order()];
Console.WriteLine($"per round, median (range): generated / hand-written {byHand[byHand.Length / 2]:F2} ({byHand[0]:F2}-{byHand[^1]:F2}); " +
    $"generated / script {byScript[byScript.Length / 2]:F2} ({byScript[0]:F2}-{byScript[^1]:F2})");
return 0;

double Time(Func<long> loop, long n, int repeats)
{
    double best = double.MaxValue;
    for (int k = 0; k < repeats; k++)
    {
        if (k > 0 && k % 25 == 0) Thread.Sleep(150);
        var sw = Stopwatch.StartNew();
        double cpuStart = cpuTime ? ThreadClock.NowNanoseconds() : 0;
        long x = loop();
        double elapsed = cpuTime ? ThreadClock.NowNanoseconds() - cpuStart : sw.Elapsed.TotalNanoseconds;
        if (x != n) throw new InvalidOperationException($"wrong count {x}");
        best = Math.Min(best, elapsed / n);
    }
    return best;
}

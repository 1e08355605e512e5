using System.Diagnostics;
using ErrorReporterBench;
using KilnEngine;

// error-reporter-bench [--seconds S] [--rate N]: the game thread steps frames at 60 a second while four threads log
// N errors a second in all (10,000 by default) for S seconds (5); the frame step's time is compared with the same
// frames without the load, and the managed memory and the reporter's pool are sampled once a second.
int seconds = 5;
int rate = 10_000;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--seconds") seconds = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--rate") rate = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}

DirectoryInfo data = Directory.CreateTempSubdirectory("kiln-reporter-bench-");
using var server = new LocalReportServer();
Engine.Initialize(new EngineOptions { PersistentDataPath = data.FullName, DataPath = data.FullName, PackedPath = data.FullName });
ErrorReporter.SERVER_URL = server.Url;
ErrorReporter.REPORT_INTERVAL = 1f;
var holder = new GameObject("ErrorReporter");
ErrorReporter reporter = holder.AddComponent<ErrorReporter>();
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}; {rate} errors a second from 4 threads for {seconds} s");

Frames(seconds, null, out _);
var quiet = Frames(seconds, null, out _);
using var stop = new CancellationTokenSource();
long logged = 0;
var loggers = Enumerable.Range(0, 4).Select(t => new Thread(() => Logger.Run(t, rate / 4, stop.Token, ref logged)) { IsBackground = true }).ToList();
long before = Memory();
loggers.ForEach(t => t.Start());
var loaded = Frames(seconds, reporter, out (long Memory, int Pool)[] samples);
stop.Cancel();
loggers.ForEach(t => t.Join());
Frames(2, null, out _);
long after = Memory();

Console.WriteLine($"frame step without load: mean {quiet.Mean:F3} ms, 99th percentile {quiet.P99:F3} ms, max {quiet.Max:F3} ms");
Console.WriteLine($"frame step under load:   mean {loaded.Mean:F3} ms, 99th percentile {loaded.P99:F3} ms, max {loaded.Max:F3} ms");
Console.WriteLine($"errors logged: {logged}; batches posted: {server.Posts}; largest pool seen: {samples.Max(s => s.Pool)}");
Console.WriteLine($"managed memory: {before / 1024} KiB before, per second under load {string.Join(", ", samples.Select(s => s.Memory / 1024))} KiB, {after / 1024} KiB after");
EngineObject.DestroyImmediate(holder);
data.Delete(recursive: true);

static long Memory()
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    return GC.GetTotalMemory(true);
}

// Steps frames at 60 a second for the given time; the step's own time is measured, the rest of the frame is slept.
static (double Mean, double P99, double Max) Frames(int seconds, ErrorReporter? reporter, out (long Memory, int Pool)[] samples)
{
    var times = new List<double>();
    var sampled = new List<(long, int)>();
    var clock = Stopwatch.StartNew();
    int pool = 0;
    for (int frame = 0; frame < seconds * 60; frame++)
    {
        long start = Stopwatch.GetTimestamp();
        Engine.Step(1f / 60f);
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (reporter != null) pool = Math.Max(pool, reporter.PoolCount);
        if (reporter != null && frame % 60 == 59)
        {
            // Collected first, outside the measured step, so the sample is what stays alive.
            sampled.Add((GC.GetTotalMemory(true), pool));
            pool = 0;
        }
        double next = (frame + 1) * 1000.0 / 60;
        double wait = next - clock.Elapsed.TotalMilliseconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
    }
    samples = [.. sampled];
    times.Sort();
    return (times.Average(), times[(int)(times.Count * 0.99)], times[^1]);
}

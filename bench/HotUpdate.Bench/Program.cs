using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using HotUpdate;
using HotUpdate.Bench;
using Kiln.DevServer;
using KilnEngine;

// Applying a patch through the boot's patch step against a raw download and unzip of the same archive.
//   dotnet bench/HotUpdate.Bench/bin/Release/net10.0/hotupdate-bench.dll [--sizes 10,100] [--rounds 3] [--trace]
// --trace prints every log line of the patch step with its time, and the raw run's two phases.
int[] sizes = [10, 100];
int rounds = 3;
bool trace = args.Contains("--trace");
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--sizes") sizes = [.. args[i + 1].Split(',').Select(int.Parse)];
    if (args[i] == "--rounds") rounds = Math.Max(1, int.Parse(args[i + 1]));
}

string root = Path.Combine(Path.GetTempPath(), "hotupdate-bench-" + Environment.ProcessId);
using var server = new DevServerHost();
server.Start();
using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
using var raw = new HttpClient();

Console.WriteLine("| archive | files | raw download + unzip s | patch step s (60 fps) | patch step s (frames unpaced) | pinned waits s | step / raw | rest / raw |");
Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
try
{
    foreach (int megabytes in sizes)
    {
        PatchSet set = PatchSet.Make(megabytes, key, server);
        var rawTimes = new List<double>();
        var pacedTimes = new List<double>();
        var unpacedTimes = new List<double>();
        // One warm-up of each, then alternating rounds, so a slow phase of the machine falls on all three alike.
        for (int round = -1; round < rounds; round++)
        {
            double r = RawApply(set, megabytes);
            double p = PatchStep(set, megabytes, paced: true);
            double u = PatchStep(set, megabytes, paced: false);
            if (round >= 0)
            {
                rawTimes.Add(r);
                pacedTimes.Add(p);
                unpacedTimes.Add(u);
            }
        }
        double rawS = Median(rawTimes), pacedS = Median(pacedTimes), unpacedS = Median(unpacedTimes);
        Console.WriteLine($"| {set.Archive.Length / 1_048_576.0:F1} MB | {set.Files} | {rawS:F3} | {pacedS:F3} | {unpacedS:F3} | {pacedS - unpacedS:F3} | {pacedS / rawS:F2} | {unpacedS / rawS:F2} |");
    }
}
finally
{
    Directory.Delete(root, true);
}
return 0;

double RawApply(PatchSet set, int megabytes)
{
    string data = Fresh("raw");
    var watch = Stopwatch.StartNew();
    string file = Path.Combine(data, set.Name + ".zip");
    using (HttpResponseMessage response = raw.GetAsync(server.UrlOf($"/{megabytes}/patches/{set.Name}.zip"), HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult())
    using (Stream body = response.Content.ReadAsStream())
    using (FileStream target = File.Create(file))
    {
        body.CopyTo(target);
    }
    double downloaded = watch.Elapsed.TotalSeconds;
    ZipFile.ExtractToDirectory(file, data, true);
    if (trace) Console.WriteLine($"raw: download {downloaded * 1000:F1} ms, unzip {(watch.Elapsed.TotalSeconds - downloaded) * 1000:F1} ms");
    return watch.Elapsed.TotalSeconds;
}

double PatchStep(PatchSet set, int megabytes, bool paced)
{
    string data = Fresh("step");
    string packed = Path.Combine(root, "packed");
    Directory.CreateDirectory(packed);
    File.WriteAllText(Path.Combine(packed, "version.txt"), "1.0.0");
    File.WriteAllText(Path.Combine(packed, "client.json"), new JsonObject
    {
        ["enable_background_download"] = false,
        [PatchSignature.KeyName] = key.ExportSubjectPublicKeyInfoPem(),
    }.ToJsonString());
    HotUpdateConfig.ResetForTests();
    Engine.Initialize(new EngineOptions { PersistentDataPath = data, PackedPath = packed, Clock = new SystemClock() });
    HotUpdateConfig config = HotUpdateConfig.Instance;
    config.InitConfig();
    config.InitRemoteConfig(new JsonObject { ["download_patch_url"] = server.UrlOf($"/{megabytes}/patches") }.ToJsonString());
    config.InitRemoteVersions(["1.0.0", $"{megabytes}.0.0"]);

    var watch = Stopwatch.StartNew();
    if (trace) Log.MessageReceivedThreaded += (m, _, _) => Console.WriteLine($"{watch.Elapsed.TotalMilliseconds,8:F1} {m}");
    BenchBoot boot = new GameObject("boot").AddComponent<BenchBoot>();
    const float frame = 1 / 60f;
    const float unpacedFrame = 0.25f;
    double next = 0;
    while (!boot.Done)
    {
        Engine.Step(paced ? frame : unpacedFrame);
        if (paced)
        {
            // The player's loop: one frame each 1/60 s.
            next += frame;
            double wait = next - watch.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        else
        {
            // Frames back to back, each a quarter second of game time: the poll's 0.2 s wait ends at the next
            // frame and a yielded frame costs next to nothing, so what is left is the work itself.
            Thread.Yield();
        }
    }
    double seconds = watch.Elapsed.TotalSeconds;
    if (!string.IsNullOrEmpty(boot.m_ErrorMessage) || config.CurrentVersion != $"{megabytes}.0.0")
    {
        throw new InvalidOperationException("the patch step failed: " + boot.m_ErrorMessage);
    }
    return seconds;
}

string Fresh(string name)
{
    string data = Path.Combine(root, name);
    if (Directory.Exists(data)) Directory.Delete(data, true);
    Directory.CreateDirectory(data);
    return data;
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}

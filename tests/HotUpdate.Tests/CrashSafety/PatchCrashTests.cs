/*
 * Checks that a two-step patch survives a process kill at random moments. CrashStage builds one
 * packed game and puts its signed archives on the shared server; Calibrate times an undisturbed
 * child, and the test draws its kill delays from those times. KillAndRestart gives each run its
 * own data folder, kills a child working on it, lets Check judge the files, then starts a second
 * child over the same folder to finish the chain. A version is handled as its index in Versions,
 * which also indexes the slots of each file.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using HotUpdate.Tests.Support;
using Kiln.DevServer;
using Xunit.Abstractions;

namespace HotUpdate.Tests.CrashSafety;

/// <summary>
/// A boot applying a two-archive patch chain in a child process is killed at random moments; after
/// each kill every file must be wholly one of its versions, no newer than the version file allows,
/// and a restart must finish the chain.
/// </summary>
public sealed class PatchCrashTests(RemoteSide remote, ITestOutputHelper output) : IClassFixture<RemoteSide>
{
    /// <summary>
    /// Even runs are timed from the child's start and odd ones from the start of unpacking, so 52
    /// gives 26 of each.
    /// </summary>
    private const int Runs = 52;
    private const int Parallel = 4;
    private static readonly string[] Versions = ["1.0.0", "1.0.1", "1.0.2"];

    /// <summary>
    /// Owned by the class fixture, so it isn't disposed here.
    /// </summary>
    private readonly DevServerHost _server = remote.Server;

    [Fact]
    public void A_patch_killed_at_any_moment_leaves_every_file_old_or_new_and_the_next_start_finishes_it()
    {
        // The seed repeats file contents and delays, but not the exact point a child has reached
        // when it is killed, which depends on scheduling.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("KILN_CRASH_SEED"), out int given) ? given : Environment.TickCount;
        output.WriteLine($"crash test seed {seed} (set KILN_CRASH_SEED to repeat it)");
        using var stage = new CrashStage(_server, seed);

        // One run without a kill measures how long the patch takes, so the kills spread over all of it.
        var (total, apply) = stage.Calibrate();
        output.WriteLine($"uninterrupted: {total.TotalMilliseconds:F0} ms after start, {apply.TotalMilliseconds:F0} ms of it applying");

        var random = new Random(seed);
        // Drawn into a list before the parallel loop, because Random isn't thread-safe and the
        // order of draws must follow the seed. With a total of 900 ms and 300 ms of applying, a
        // draw of 0.5 kills an even run after 450 ms and an odd one 150 ms into the unpack.
        var delays = Enumerable.Range(0, Runs)
            .Select(i => (Run: i, AfterApplyStarts: i % 2 == 1, Delay: random.NextDouble() * (i % 2 == 1 ? apply : total).TotalMilliseconds))
            .ToList();
        var failures = new List<string>();
        var outcomes = new int[3];
        System.Threading.Tasks.Parallel.ForEach(delays, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, run =>
        {
            string? failure = stage.KillAndRestart(run.Run, run.AfterApplyStarts, run.Delay, out int reached);
            // Guards both the failure list and the outcome counts, which the parallel runs share.
            // A run that fails before its version is read counts under index 0.
            lock (failures)
            {
                outcomes[reached]++;
                if (failure != null)
                {
                    failures.Add($"run {run.Run} (seed {seed}, kill {run.Delay:F0} ms after {(run.AfterApplyStarts ? "the unpack began" : "start")}): {failure}");
                }
            }
        });
        output.WriteLine($"killed at version 1.0.0: {outcomes[0]}, 1.0.1: {outcomes[1]}, 1.0.2: {outcomes[2]}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The packed game, the three versions of every file and the served archives of one crash test.</summary>
    private sealed class CrashStage : IDisposable
    {
        private const string ReadyMark = PatchChild.Ready;
        /// <summary>
        /// Matched as a substring of the child's log output, so it must stay in step with the line
        /// the boot logs when unpacking starts.
        /// </summary>
        private const string UnzipMark = "UnzipAllPatchs 开始解压补丁";

        private readonly string _root = Path.Combine(Path.GetTempPath(), "kiln-crash-" + Guid.NewGuid().ToString("N")[..8]);
        private readonly string _packed;
        /// <summary>
        /// Each file has three slots, one per version. Null in slot 0 means the file isn't there at
        /// the start; null in slot 1 or 2 means that patch doesn't carry it.
        /// </summary>
        private readonly Dictionary<string, byte[]?[]> _files = new(StringComparer.Ordinal);

        public CrashStage(DevServerHost server, int seed)
        {
            _packed = Path.Combine(_root, "packed");
            Directory.CreateDirectory(_packed);
            var random = new Random(seed);
            // The server is shared through the fixture, so a random prefix keeps this stage's
            // paths apart from other content on it.
            string prefix = "/crash-" + Guid.NewGuid().ToString("N")[..8];
            using ECDsa key = PatchArchive.NewKey();

            // 40 files of every version, 5 more that the first patch adds and 5 that the second adds.
            for (int i = 0; i < 50; i++)
            {
                string name = (i % 2 == 0 ? "QN/s" : "Bundle/b") + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + ".bin";
                // Files 40 to 44 first appear in version 1 and files 45 to 49 in version 2. Sizes
                // run from 16384 to 49151 bytes.
                byte[]? Version(int v) => v == 0 && i >= 40 || v == 1 && i >= 45 ? null : Bytes(random, 16_384 + random.Next(32_768));
                // Files 20 to 39 are left out of the second patch, so they must still hold version
                // 1 at the end. This catches a patch that disturbs files it doesn't carry.
                _files[name] = [Version(0), Version(1), i is >= 20 and < 40 ? null : Version(2)];
            }
            for (int v = 1; v <= 2; v++)
            {
                var entries = _files.Where(f => f.Value[v] != null).ToDictionary(f => f.Key, f => f.Value[v]!, StringComparer.Ordinal);
                byte[] zip = PatchArchive.Zip(entries);
                string name = $"{prefix}/patches/patch_{Versions[v - 1]}_{Versions[v]}";
                server.Content.Put(name + ".zip", zip);
                server.Content.Put(name + ".txt", PatchArchive.Md5Of(zip));
                // The signature is made over the archive together with its bare name, without the
                // server prefix.
                server.Content.Put(name + ".sig", PatchArchive.Sign(zip, $"patch_{Versions[v - 1]}_{Versions[v]}", key));
            }
            server.Content.Put(prefix + "/remote_config.dis", new JsonObject
            {
                ["download_patch_url"] = server.UrlOf(prefix + "/patches"),
                ["download_version_url"] = server.UrlOf(prefix + "/version.dis"),
            }.ToJsonString());
            server.Content.Put(prefix + "/version.dis", string.Join("\n", Versions));
            File.WriteAllText(Path.Combine(_packed, "version.txt"), "1.0.0");
            GameBootPackage.Write(_packed);
            // Just the public half of the key goes into the package; the children need it to check
            // archives signed above.
            File.WriteAllText(Path.Combine(_packed, "client.json"), new JsonObject
            {
                ["remote_url"] = server.UrlOf(prefix + "/remote_config.dis"),
                ["enable_background_download"] = false,
                [PatchSignature.KeyName] = key.ExportSubjectPublicKeyInfoPem(),
            }.ToJsonString());
        }

        public (TimeSpan Total, TimeSpan Apply) Calibrate()
        {
            string data = FreshDataFolder("calibration");
            var watch = Stopwatch.StartNew();
            using var child = new ChildProcess(data, _packed, ReadyMark, UnzipMark, PatchChild.Finished);
            Assert.True(child.WaitFor(ReadyMark, 30_000), child.Output);
            // Restarted once the child is ready, so process startup doesn't count; KillAndRestart
            // also measures its delays from that mark.
            watch.Restart();
            Assert.True(child.WaitFor(UnzipMark, 30_000), child.Output);
            TimeSpan unzipAt = watch.Elapsed;
            // A child that ends early releases its marks too, so the exit code is what proves the
            // run went through.
            Assert.Equal(0, child.WaitForExit(30_000));
            TimeSpan total = watch.Elapsed;
            Assert.Null(Check(data, final: true));
            return (total, total - unzipAt);
        }

        /// <summary>Kills one child at the moment given, checks the folder, restarts and checks again; null when all held.</summary>
        public string? KillAndRestart(int run, bool afterApplyStarts, double delayMs, out int reached)
        {
            reached = 0;
            string data = FreshDataFolder("run" + run);
            using (var child = new ChildProcess(data, _packed, ReadyMark, UnzipMark))
            {
                if (!child.WaitFor(ReadyMark, 30_000) || (afterApplyStarts && !child.WaitFor(UnzipMark, 30_000)))
                {
                    return "the child did not get going: " + child.Output;
                }
                Thread.Sleep(TimeSpan.FromMilliseconds(delayMs));
                // Kill waits for the process to end, so nothing is still writing when Check reads
                // the folder. A child that has already finished is accepted as well.
                child.Kill();
            }
            string? killed = Check(data, final: false);
            if (killed != null)
            {
                return "after the kill: " + killed;
            }
            // Check has just limited the version file to one to three lines, so this stays within
            // 0 to 2.
            reached = ReadVersions(data).Length - 1;
            using (var restart = new ChildProcess(data, _packed))
            {
                // No marks are needed here: the child runs to its own end, and a timeout comes
                // back as -1 and counts as a failure.
                int code = restart.WaitForExit(60_000);
                if (code != 0)
                {
                    return $"the restart ended with {code}: " + restart.Output;
                }
            }
            string? finished = Check(data, final: true);
            Directory.Delete(data, true);
            return finished is null ? null : "after the restart: " + finished;
        }

        public void Dispose()
        {
            // A folder that can't be deleted must not turn a passed test into a failed one.
            try
            {
                Directory.Delete(_root, true);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>
        /// Writes just the 40 files of version 0 and no version.txt; ReadVersions then falls back
        /// to 1.0.0.
        /// </summary>
        private string FreshDataFolder(string name)
        {
            string data = Path.Combine(_root, name);
            foreach ((string file, byte[]?[] versions) in _files)
            {
                if (versions[0] is { } old)
                {
                    string path = Path.Combine(data, file);
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllBytes(path, old);
                }
            }
            return data;
        }

        private static string[] ReadVersions(string data)
        {
            string path = Path.Combine(data, "version.txt");
            return File.Exists(path) ? File.ReadAllLines(path) : ["1.0.0"];
        }

        /// <summary>
        /// Every file is wholly one of its versions, none newer than the version file allows and none
        /// older than it promises; <paramref name="final"/> asks for the newest version everywhere.
        /// </summary>
        private string? Check(string data, bool final)
        {
            string[] lines = ReadVersions(data);
            // The lines must be a leading part of Versions: 1.0.0 and 1.0.1 pass, 1.0.0 and 1.0.2
            // don't. This comes first because the file checks below use the line count as an
            // index.
            if (lines.Length is < 1 or > 3 || !lines.SequenceEqual(Versions.Take(lines.Length)))
            {
                return "version file [" + string.Join(",", lines) + "]";
            }
            int applied = lines.Length - 1;
            if (final && applied != 2)
            {
                return "version file [" + string.Join(",", lines) + "] after a finished run";
            }
            foreach ((string file, byte[]?[] versions) in _files)
            {
                string path = Path.Combine(data, file);
                byte[]? present = File.Exists(path) ? File.ReadAllBytes(path) : null;
                // The last applied version that carried this file. With two patches applied, file
                // 30 gives 1, because slot 2 is null. Version 0 is accepted even when null, so
                // Last always finds an element.
                int newest = Enumerable.Range(0, applied + 1).Last(v => v == 0 || versions[v] != null);
                // The cast to a nullable int makes no match come out as null; a plain int would
                // give 0 and pass for version 0.
                int? which = Enumerable.Range(0, 3).Cast<int?>().FirstOrDefault(v => versions[v!.Value] is { } bytes && present != null && bytes.AsSpan().SequenceEqual(present));
                // A file that no applied patch has brought yet is rightly absent, such as file 47
                // while the version file stands at 1.0.1.
                if (present is null && versions[0] is null && newest == 0)
                {
                    continue;
                }
                if (which is null)
                {
                    return $"{file} is {(present is null ? "missing" : present.Length + " bytes of no version")}";
                }
                // At most one archive beyond the version file may be part-way in place.
                int highest = Math.Min(2, applied + 1);
                // With no patch recorded, a file may hold version 0 or 1 but not 2. Once 1.0.1 is
                // recorded, file 3 still holding version 0 fails, because the version file may be
                // written only after the files it vouches for.
                if (which > highest || which < newest && !(which == 0 && versions[0] is null))
                {
                    return $"{file} holds version {which} with the version file at [{string.Join(",", lines)}]";
                }
                // After a finished run the allowance for a patch in progress no longer applies,
                // and each file must match its newest slot exactly.
                if (final && which != newest)
                {
                    return $"{file} holds version {which} after a finished run";
                }
            }
            return null;
        }

        private static byte[] Bytes(Random random, int count)
        {
            var bytes = new byte[count];
            random.NextBytes(bytes);
            return bytes;
        }
    }
}

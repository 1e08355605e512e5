/*
 * Unpacks small archives on real threads, with an export delegate that fails on a chosen entry,
 * and checks that the failure settles that entry, stops the other writes and ends the wait.
 * Archive writes the zip, Start lists its entries and hands them to a ParallelUnpack, and Settled
 * polls one entry by its index in that list. The delegate runs on the workers, so what it shares
 * with the test needs care.
 */
using System.Diagnostics;
using HotUpdate.Tests.Support;
using KilnEngine;

namespace HotUpdate.Tests.Patching;

/// <summary>The threads of one unpack: the first failure of any kind ends all of them and the wait for them.</summary>
[Collection(EngineCollection.Name)]
public sealed class UnpackFailureTests : IDisposable
{
    private readonly BootWorld _world = new();

    public void Dispose() => _world.Dispose();

    private string Archive(params string[] names)
    {
        string path = _world.PathOf(Guid.NewGuid().ToString("N") + ".zip");
        File.WriteAllBytes(path, PatchArchive.Zip(names.ToDictionary(n => n, n => new byte[] { 1 })));
        return path;
    }

    /// <summary>
    /// Passes the names in the order ListFile reports them, and that position is the index Settled
    /// asks for: with a.txt, b.txt and c.txt, the failing b.txt is 1.
    /// </summary>
    private static ParallelUnpack Start(string archive, string target, Func<ZipFileEx, string, Stream, bool> export)
    {
        var zip = new ZipFileEx(archive, false);
        var names = new List<string>();
        zip.ListFile("", e => names.Add(e.Name!));
        return new ParallelUnpack(archive, target, zip, names, export);
    }

    /// <summary>What the unpack says of the entry once it is settled, as the routine asks it frame by frame; null when it never is.</summary>
    private static bool? Settled(ParallelUnpack unpack, int index)
    {
        bool? written = null;
        // Written gives null while the entry is undecided, so true and false both end the polling.
        // After 20 s the null is returned, which Assert.False rejects too.
        SpinWait.SpinUntil(() => (written = unpack.Written(index)) is not null, TimeSpan.FromSeconds(20));
        return written;
    }

    public static TheoryData<string, Func<Exception>> UnexpectedKinds => new()
    {
        { "not supported", () => new NotSupportedException("an unknown compression method") },
        { "a null reference", () => new NullReferenceException("a reader without its stream") },
        { "an argument out of range", () => new ArgumentOutOfRangeException("offset", "a block past the archive's end") },
    };

    [Theory]
    [MemberData(nameof(UnexpectedKinds))]
    public async Task A_worker_failing_with_any_kind_of_exception_fails_the_unpack_with_its_reason(string why, Func<Exception> failure)
    {
        string archive = Archive("a.txt", "b.txt", "c.txt");
        string target = Directory.CreateDirectory(_world.PathOf("target")).FullName;
        Exception thrown = failure();
        using ParallelUnpack unpack = Start(archive, target, (zip, name, stream) =>
            name == "b.txt" ? throw thrown : zip.ExportFile(name, stream));

        Task<bool?> waiting = Task.Run(() => Settled(unpack, 1));

        Assert.True(await Task.WhenAny(waiting, Task.Delay(TimeSpan.FromSeconds(20))) == waiting, why + ": the wait never ended");
        Assert.False(await waiting);
        Assert.False(File.Exists(Path.Combine(target, "b.txt")));
        Assert.Contains(_world.Of(LogType.Error), l => l == "DecompressInCo" + archive + " error:" + thrown.Message);
    }

    [Fact]
    public void The_first_failure_stops_the_other_workers_at_their_next_write()
    {
        string archive = Archive("bad.txt", "big.txt");
        string target = Directory.CreateDirectory(_world.PathOf("target")).FullName;
        int bigWrites = 0;
        int writesAfterFailure = 0;
        bool failed = false;
        var started = new ManualResetEventSlim();
        byte[] block = new byte[1024];
        using ParallelUnpack unpack = Start(archive, target, (zip, name, stream) =>
        {
            if (name == "bad.txt")
            {
                // With a thread to spare, the big entry is being written when this one fails.
                started.Wait(TimeSpan.FromSeconds(5));
                // Set before the throw, so a block counted as late finished after this entry began
                // to fail.
                Volatile.Write(ref failed, true);
                throw new InvalidDataException("a checksum that does not match");
            }
            for (int i = 0; i < 2_000; i++)
            {
                stream.Write(block);
                bigWrites++;
                if (Volatile.Read(ref failed))
                {
                    writesAfterFailure++;
                }
                // Releases the failing entry once a first block is through. With a single worker
                // nobody sets it in time, and the 5 s wait above runs out instead.
                started.Set();
                Thread.Sleep(1);
            }
            return true;
        });

        var clock = Stopwatch.StartNew();
        Assert.False(Settled(unpack, 0));
        // Disposed before the counters are read and the folder is listed, since a running worker
        // could still change both. The using disposes it again at the end, so Dispose has to bear
        // a second call.
        unpack.Dispose();

        // A write already under way when the failure is marked may finish; none starts after it.
        Assert.InRange(writesAfterFailure, 0, 2);
        Assert.True(bigWrites < 2_000, $"the big entry went on to {bigWrites} blocks");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the workers took {clock.Elapsed} to stop");
        // Covers both entries: neither the failed one nor the half-written big one may leave a
        // file behind.
        Assert.Empty(Directory.GetFiles(target, "*", SearchOption.AllDirectories));
    }
}

using HotUpdate.Tests.Support;
using Kiln.Util.Paths;

namespace HotUpdate.Tests.Patching;

/// <summary>
/// Unpacking an archive and moving its files into place run beside the frames: however long an entry takes to
/// write or however many files move, the boot screen keeps drawing, and the version line still follows the last move.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ApplyOffFrameTests : IClassFixture<RemoteSide>, IDisposable
{
    private readonly PatchStage _stage;

    public ApplyOffFrameTests(RemoteSide remote) => _stage = new PatchStage(remote.Server);

    public void Dispose() => _stage.Dispose();

    private BootWorld World => _stage.World;

    [Fact]
    public void A_staged_entry_and_a_move_into_place_that_take_their_time_never_hold_a_frame()
    {
        _stage.Pack();
        _stage.Remote(["1.0.0", "1.0.1"]);
        _stage.Publish("1.0.0", "1.0.1", PatchArchive.Texts(("Bundle/a.kiln3d", "a"), ("Bundle/b.kiln3d", "b")));
        string bundles = Path.GetFullPath(World.PathOf("Bundle"));
        var held = new List<string>();
        var heldInVain = new List<string>();
        // Each staged entry's flush (on an unpacking thread) and the flush of the folder the files move into (during the
        // move) wait until the boot screen has drawn three more frames: a frame that waited for them would never see
        // those, and they would then give up after 10 s. No real-time bound on a frame, which a busy machine breaks.
        DiskFlush.Flushed += path =>
        {
            bool staged = path.Replace('\\', '/').Contains("/Download/Staging/", StringComparison.Ordinal);
            if (!staged && path != bundles)
            {
                return;
            }
            int arrived = World.FramesStepped;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (World.FramesStepped < arrived + 3)
            {
                if (waited.Elapsed > TimeSpan.FromSeconds(10))
                {
                    lock (heldInVain)
                    {
                        heldInVain.Add(path);
                    }
                    return;
                }
                Thread.Sleep(2);
            }
            lock (held)
            {
                held.Add(path);
            }
        };

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal("", boot.m_ErrorMessage);
        Assert.True(heldInVain.Count == 0, "held in vain, a frame waited for them: " + string.Join(", ", heldInVain));
        Assert.Equal(3, held.Count);
        Assert.Equal(["1.0.0", "1.0.1"], _stage.VersionLines());
        Assert.Equal("b", File.ReadAllText(World.PathOf("Bundle/b.kiln3d")));
        Assert.False(Directory.Exists(World.PathOf("Download")));
    }
}

using System.Runtime.InteropServices;
using HotUpdate.Tests.Support;
using Kiln.Util.Digests;
using Kiln.Util.Paths;

namespace HotUpdate.Tests.Patching;

/// <summary>
/// Reading an archive for its checks, unpacking it and moving its files into place run beside the frames: however
/// slow the disk or however many files move, the boot screen keeps drawing, and the version line still follows the
/// last move.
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

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeNamedPipe(string path, uint mode);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);

    private const int WriteOnlyWithoutWaiting = 0x1 | 0x800;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_archive_found_whole_is_read_for_its_checks_beside_the_frames(bool signed)
    {
        // Found whole, as a run that quit before applying leaves it, or as a server that announces a short length
        // makes the partial file look: nothing was digested on the way in, and the check reads all of it.
        _stage.Pack(packKey: signed);
        byte[] zip = PatchArchive.Zip(PatchArchive.Texts(("Bundle/a.kiln3d", "a")));
        string name = SignedNames.Patch("1.0.0", "1.0.1");
        _stage.PublishBytes("1.0.0", "1.0.1", zip, PatchArchive.Sign(zip, name, _stage.Key));
        // A named pipe stands for a slow disk: once the check has opened it, its bytes come only after the boot screen
        // has drawn three more frames, which a frame that waited for them would never draw.
        string path = World.PathOf("found.zip");
        Assert.Equal(0, MakeNamedPipe(path, Convert.ToUInt32("600", 8)));
        Task<bool> disk = Task.Run(() =>
        {
            int handle = -1;
            SpinWait.SpinUntil(() => (handle = Open(path, WriteOnlyWithoutWaiting)) >= 0, TimeSpan.FromSeconds(20));
            Assert.True(handle >= 0, "the check never opened the archive");
            int arrived = World.FramesStepped;
            bool drawn = SpinWait.SpinUntil(() => World.FramesStepped >= arrived + 3, TimeSpan.FromSeconds(10));
            using var pipe = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(handle, true), FileAccess.Write);
            pipe.Write(zip);
            return drawn;
        });
        bool? passed = null;

        World.Run(signed
            ? PatchSignature.VerifyFileInCo(path, _stage.Server.UrlOf(_stage.PathOf("patches/" + name + ".sig")), name, _stage.Key.ExportSubjectPublicKeyInfoPem(), (ok, _) => passed = ok)
            : HotUpdateUtil.DoCheckFileMD5(path, _stage.Server.UrlOf(_stage.PathOf("patches/" + name + ".txt")), (ok, _) => passed = ok));

        Assert.True(await disk, "the frames stopped while the archive was read");
        Assert.True(passed);
    }
}

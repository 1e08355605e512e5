using HotUpdate.Tests.Support;
using Kiln.DevServer;
using KilnEngine;
using KilnEngine.Net;

namespace HotUpdate.Tests.Patching;

/// <summary>A server that answers slowly or drips its bytes: the boot screen keeps drawing, and a drip ends as a read time-out.</summary>
[Collection(EngineCollection.Name)]
public sealed class SlowServerTests : IClassFixture<RemoteSide>, IDisposable
{
    private readonly PatchStage _stage;

    public SlowServerTests(RemoteSide remote) => _stage = new PatchStage(remote.Server);

    public void Dispose() => _stage.Dispose();

    private DevServerHost Server => _stage.Server;

    private BootWorld World => _stage.World;

    private static string[] Versions(int count) => [.. Enumerable.Range(0, count).Select(i => "1.0." + i)];

    [Fact]
    public void Slow_answers_to_every_request_of_twelve_archives_never_hold_a_frame()
    {
        string[] versions = Versions(13);
        _stage.Pack();
        _stage.Remote(versions);
        int waitedInVain = 0;
        // Each size request, length query and GET of an archive is answered only once the boot screen has drawn
        // three more frames: a frame that waited for the answer would never see them, and the answer would then
        // come after 10 s without them. No real-time bound on a frame, which a busy machine breaks.
        Func<CancellationToken, Task> afterThreeFrames = async cancel =>
        {
            int arrived = World.FramesStepped;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (World.FramesStepped < arrived + 3)
            {
                if (waited.Elapsed > TimeSpan.FromSeconds(10))
                {
                    Interlocked.Increment(ref waitedInVain);
                    return;
                }
                await Task.Delay(2, cancel);
            }
        };
        for (int i = 0; i + 1 < versions.Length; i++)
        {
            _stage.Publish(versions[i], versions[i + 1], PatchArchive.Texts(("a.txt", versions[i + 1])));
            Server.Faults.Set(_stage.ArchivePath(versions[i], versions[i + 1]), new PathFault { Hold = afterThreeFrames });
        }

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal("", boot.m_ErrorMessage);
        Assert.Equal(versions, _stage.VersionLines());
        Assert.True(waitedInVain == 0, $"{waitedInVain} answers waited in vain for frames: a frame waited for the server");
        Assert.Equal(36, Server.Requests.All.Count(r => r.Path.EndsWith(".zip", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(5_000)]
    [InlineData(1_002)]
    public void A_chain_of_more_than_a_thousand_archives_fails_with_103_before_any_request(int listed)
    {
        _stage.Pack();
        _stage.Remote(Versions(listed));

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal(HUErrorCode.E_HTTP_HEADER_FAIL, boot.m_ErrorCode);
        Assert.Equal($"版本错误！一次更新需要连续更新{listed - 1}个版本，超过上限1000", boot.m_ErrorMessage);
        Assert.Empty(Server.Requests.All);
    }

    [Fact]
    public void A_chain_of_a_thousand_archives_is_worked_out_and_fails_at_the_first_without_a_size()
    {
        _stage.Pack();
        _stage.Remote(Versions(1_001));

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal("补丁获取失败 \n url:[" + _stage.PatchUrlDir + "/patch_1.0.0_1.0.1.zip]", boot.m_ErrorMessage);
        // A few asked together, never the whole chain.
        Assert.InRange(Server.Requests.All.Count, 1, 8);
    }

    [Fact]
    public void A_dripping_download_ends_as_a_read_time_out_keeps_what_arrived_and_resumes_it_until_the_retry_box()
    {
        HttpStack.Floor = new TransferFloor(1024, TimeSpan.FromMilliseconds(500));
        _stage.Pack();
        _stage.Remote(["1.0.0", "1.0.1"]);
        _stage.Publish("1.0.0", "1.0.1", new Dictionary<string, byte[]> { ["Bundle/big.kiln3d"] = Downloads.HttpDownLoadTests.Bytes(20_000) });
        string archive = _stage.ArchivePath("1.0.0", "1.0.1");
        // 50 bytes a second against a floor of 1 KiB/s: the whole archive would take about seven minutes.
        Server.Faults.Set(archive, new PathFault { Drip = TimeSpan.FromMilliseconds(20) });

        var clock = System.Diagnostics.Stopwatch.StartNew();
        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(40), $"the step took {clock.Elapsed}");
        HotUpdateBoot.PatchInfo info = boot.m_PatchList[0];
        Assert.Equal(HUErrorCode.E_HTTP_DISCONNECT, info.ErrorCode);
        Assert.Equal(4, info.TryTimes);
        Assert.Equal("下载补丁文件失败\n url:[" + _stage.PatchUrlDir + "/patch_1.0.0_1.0.1.zip]", boot.m_ErrorMessage);
        Assert.Contains(boot.m_ErrorMessage, _stage.Screen!.Boxes);
        // Each attempt resumes what the one before kept.
        List<string?> ranges = [.. Server.Requests.For(archive, "GET").Skip(1).Select(r => r.Range)];
        Assert.Equal(4, ranges.Count);
        Assert.Null(ranges[0]);
        Assert.All(ranges.Skip(1), r => Assert.StartsWith("bytes=", r));
        long kept = new FileInfo(info.SavePath).Length;
        Assert.InRange(kept, 1, 19_999);
        Assert.Contains(World.Of(LogType.Error), l => l.StartsWith("http download fail:read time-out", StringComparison.Ordinal));
    }
}

/*
 * Runs the boot from its first step against a server that offers two signed patches, once
 * undisturbed and once reset in the middle of a download. The constructor packs the key and
 * publishes both archives, so each test begins at 1.0.0 with 1.0.2 as the goal. Frames advance
 * only while a test steps the world, which is why each test waits on a condition instead of on
 * time.
 */
using HotUpdate.Tests.Support;
using Kiln.DevServer;
using KilnEngine;

namespace HotUpdate.Tests.Patching;

/// <summary>The patch step inside the boot's whole chain: configuration from the server, then the patches.</summary>
[Collection(EngineCollection.Name)]
public sealed class PatchChainTests : IClassFixture<RemoteSide>, IDisposable
{
    private readonly PatchStage _stage;

    public PatchChainTests(RemoteSide remote)
    {
        _stage = new PatchStage(remote.Server);
        _stage.Pack(packKey: true);
        _stage.Remote(["1.0.0", "1.0.1", "1.0.2"]);
        _stage.Publish("1.0.0", "1.0.1", PatchArchive.Texts(("QN/a.qn", "a 1")), sign: true);
        // Both archives carry QN/a.qn, so its final text shows that the second was applied after
        // the first. The 400,000 bytes make the second archive big enough to be caught half
        // downloaded.
        _stage.Publish("1.0.1", "1.0.2", new Dictionary<string, byte[]>
        {
            ["QN/a.qn"] = "a 2"u8.ToArray(),
            ["Bundle/big.kiln3d"] = Downloads.HttpDownLoadTests.Bytes(400_000),
        }, sign: true);
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void The_boot_chain_brings_the_data_folder_to_the_newest_version_and_goes_on()
    {
        ChainBoot boot = _stage.StartChain();
        _stage.World.StepUntil(() => boot.RunsEnded == 1);

        Assert.Equal("", boot.m_ErrorMessage);
        Assert.Equal(["1.0.0", "1.0.1", "1.0.2"], _stage.VersionLines());
        Assert.Equal("a 2", File.ReadAllText(_stage.World.PathOf("QN/a.qn")));
        Assert.Empty(_stage.Screen!.Boxes);
        Assert.Single(_stage.World.Containing("Enter Step Call:DoUpdatePatch"));
        Assert.Single(_stage.World.Containing("Enter Step Call:LoadGameBoot"));
    }

    [Fact]
    public void A_retry_during_a_download_stops_it_and_the_next_run_resumes_its_file()
    {
        string big = _stage.ArchivePath("1.0.1", "1.0.2");
        // The stall holds the transfer open, so that the reset below lands after some bytes have
        // reached the disk but before the archive is complete.
        _stage.Server.Faults.Set(big, new PathFault { BodyStall = TimeSpan.FromSeconds(2) });
        ChainBoot boot = _stage.StartChain();
        string partial = _stage.World.PathOf("Download/patch_1.0.1_1.0.2.zip");
        _stage.World.StepUntil(() => File.Exists(partial) && new FileInfo(partial).Length > 0);

        // Cleared before the reset, so that the second run downloads without the stall.
        _stage.Server.Faults.Clear();
        boot.ResetGame();
        // One ended run is awaited although two were started: the run that was reset must not
        // count, or the version lines would be read too early.
        _stage.World.StepUntil(() => boot.RunsEnded == 1);

        Assert.Equal("", boot.m_ErrorMessage);
        Assert.Equal(["1.0.0", "1.0.1", "1.0.2"], _stage.VersionLines());
        Assert.DoesNotContain(_stage.World.Of(LogType.Error), l => l.Contains("dowanload fail", StringComparison.Ordinal));
        IReadOnlyList<RequestRecord> gets = _stage.Server.Requests.For(big, "GET");
        // Only a request that continues a partial file carries a range, so the last GET proves
        // that the bytes from before the reset were kept.
        Assert.StartsWith("bytes=", gets[^1].Range, StringComparison.Ordinal);
    }
}

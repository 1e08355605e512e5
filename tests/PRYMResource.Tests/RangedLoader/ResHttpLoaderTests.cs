/*
 * Drives ResHttpLoader against a local dev server that can be told to misbehave, and checks the
 * file written, the verdict passed to the callback and the loader's last error. The server is
 * shared by the tests of the class, while each test gets a new LoaderWorld, which clears faults
 * and recorded requests, and puts the same body at the same path again. Load runs a whole download
 * as an engine routine; tests that need to act in the middle of one, or use another URL, start the
 * routine themselves.
 */
using Kiln.DevServer;
using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Tests.RangedLoader;

[Collection(ResourceCollection.Name)]
public sealed class ResHttpLoaderTests : IClassFixture<LoaderServer>, IDisposable
{
    private const string BundlePath = "/res/big.bundle";
    /// <summary>
    /// The generator is seeded with the length, so the bytes are the same on each run and a slice
    /// taken from the wrong offset shows up.
    /// </summary>
    private static readonly byte[] Body = LoaderWorld.Bytes(400_000);

    private readonly LoaderWorld _world;
    private readonly DevServerHost _server;

    public ResHttpLoaderTests(LoaderServer remote)
    {
        _world = new LoaderWorld(remote.Server);
        _server = remote.Server;
        _server.Content.Put(BundlePath, Body);
    }

    public void Dispose() => _world.Dispose();

    private string SavePath => _world.PathOf("slices/part.bin");

    /// <summary>
    /// Steps the engine until the routine ends and returns what the callback received. The check
    /// inside the callback fails on a second call and the one after the run fails if none came, so
    /// a download must report exactly once.
    /// </summary>
    private (bool Success, string? Error, List<(string, float)> Reports) Load(ResHttpLoader loader, int offset, int length, bool withProgress = true)
    {
        (bool, string?)? outcome = null;
        var reports = new List<(string, float)>();
        _world.Run(loader.Start(_server.UrlOf(BundlePath), SavePath, offset, length, (ok, error) =>
        {
            Assert.Null(outcome);
            outcome = (ok, error);
        }, withProgress ? (name, p) => reports.Add((name, p)) : null));
        Assert.NotNull(outcome);
        return (outcome.Value.Item1, outcome.Value.Item2, reports);
    }

    [Fact]
    public void An_honoured_range_gives_exactly_the_slice()
    {
        var loader = new ResHttpLoader();
        var (success, error, reports) = Load(loader, 1000, 250_000);

        Assert.Equal((true, null), (success, error));
        Assert.Equal(Body.AsSpan(1000, 250_000).ToArray(), File.ReadAllBytes(SavePath));
        // The end of an HTTP range is inclusive: 1000 + 250000 - 1 = 250999.
        Assert.Equal("bytes=1000-250999", _server.Requests.For(BundlePath, "GET").Single().Range);
        Assert.All(reports, r => Assert.Equal("part.bin", r.Item1));
        Assert.Equal("", loader.GetLastError());
        Assert.Contains("Finish http download,IsDone:True, m_CurrLength：250000, totalLength:250000", _world.Of(LogType.Info));
    }

    [Fact]
    public void A_server_that_ignores_the_range_sends_too_much_and_the_verdict_is_the_unknown_error()
    {
        _server.Faults.Set(BundlePath, new PathFault { IgnoreRange = true });
        var loader = new ResHttpLoader();

        var (success, error, _) = Load(loader, 1000, 2000);

        // Too many bytes is a failure that reaches only the callback: the last error stays empty
        // and no error line is logged, unlike a short body.
        Assert.Equal((false, "uknow error"), (success, error));
        Assert.Equal("", loader.GetLastError());
        Assert.DoesNotContain(_world.Of(LogType.Error), l => l.Contains("uknow", StringComparison.Ordinal));
        // At least one byte more than the 2000 asked for is on disk, and at most 128 KiB more, so
        // the loader must stop soon after passing its target and not fetch the remaining body.
        Assert.InRange(new FileInfo(SavePath).Length, 2001, 2000 + 128 * 1024);
    }

    /// <summary>
    /// Each row gives a reason shown on failure, the fault, and the byte count the message must
    /// name. Without a Content-Length the count is 0, although the server does have a body to send.
    /// </summary>
    public static TheoryData<string, PathFault, int> ShortBodies => new()
    {
        { "cut short", new PathFault { CutBodyAt = 100_000 }, 100_000 },
        { "no length", new PathFault { OmitContentLength = true }, 0 },
    };

    [Theory]
    [MemberData(nameof(ShortBodies))]
    public void A_body_shorter_than_asked_names_both_lengths(string why, PathFault fault, int received)
    {
        _server.Faults.Set(BundlePath, fault);
        var loader = new ResHttpLoader();

        var (success, error, _) = Load(loader, 0, 300_000);

        string expected = $"下载数据长度异常 当前长度【{received}】, 目标长度【300000】";
        Assert.False(success, why);
        Assert.Equal(expected, error);
        Assert.Equal(expected, loader.GetLastError());
        Assert.Contains(expected, _world.Of(LogType.Error));
    }

    [Fact]
    public void Stop_during_the_transfer_ends_it_as_a_short_download_and_the_loader_stays_stopped()
    {
        // The stall keeps the transfer open long enough for Stop to land in the middle of it.
        // Waiting for a non-empty file makes sure that bytes have already arrived.
        _server.Faults.Set(BundlePath, new PathFault { BodyStall = TimeSpan.FromSeconds(2) });
        var loader = new ResHttpLoader();
        (bool, string?)? outcome = null;
        Routine routine = _world.Host.StartRoutine(loader.Start(_server.UrlOf(BundlePath), SavePath, 0, 300_000, (ok, e) => outcome = (ok, e), null));
        _world.StepUntil(() => File.Exists(SavePath) && new FileInfo(SavePath).Length > 0);

        loader.Stop();
        // The second argument is a limit in real seconds, tighter than the default of 20.
        _world.StepUntil(() => routine.IsDone, 4);

        Assert.False(outcome!.Value.Item1);
        Assert.StartsWith("下载数据长度异常 当前长度【", outcome.Value.Item2, StringComparison.Ordinal);
        Assert.Contains("停止一个下载进程", _world.Of(LogType.Warning));
        Assert.Equal(0f, loader.Progress);

        // With the fault gone the server would answer properly, so the second failure comes from
        // the stopped state of the loader itself. Use a new loader after Stop.
        _server.Faults.Clear();
        var again = Load(loader, 0, 1000);
        Assert.False(again.Success);
    }

    [Fact]
    public void Stop_on_an_idle_loader_only_logs()
    {
        var loader = new ResHttpLoader();
        loader.Stop();
        Assert.Equal(["停止一个下载进程"], _world.Of(LogType.Warning));
        Assert.Empty(_world.Of(LogType.Error));
        // The last error is null until a download has run; a successful one leaves an empty
        // string.
        Assert.Null(loader.GetLastError());
    }

    [Fact]
    public void Progress_moves_only_with_a_progress_callback()
    {
        var quiet = new ResHttpLoader();
        // The whole body is fetched, yet Progress stays 0 because no callback was given to report
        // to.
        Load(quiet, 0, 400_000, withProgress: false);
        Assert.Equal(0f, quiet.Progress);
    }

    [Fact]
    public void The_length_query_gives_the_size_or_zero_with_the_error_kept()
    {
        var loader = new ResHttpLoader();
        // GetLength returns its result directly, with no routine and no frames stepped. Zero means
        // failure, and the reason is then found in GetLastError.
        Assert.Equal(Body.Length, loader.GetLength(_server.UrlOf(BundlePath)));

        string missing = _server.UrlOf("/res/none.bundle");
        Assert.Equal(0, loader.GetLength(missing));
        Assert.StartsWith("http get head error:", loader.GetLastError(), StringComparison.Ordinal);
        Assert.EndsWith(", url:" + missing, loader.GetLastError(), StringComparison.Ordinal);
        Assert.Contains(loader.GetLastError(), _world.Of(LogType.Error));
    }

    [Fact]
    public void A_url_the_client_cannot_take_fails_the_download_with_its_text()
    {
        var loader = new ResHttpLoader();
        (bool, string?)? outcome = null;
        // The bad URL must end in the callback with success false, not in an exception out of the
        // routine.
        _world.Run(loader.Start("ftp://nowhere/x", SavePath, 0, 10, (ok, e) => outcome = (ok, e), null));
        Assert.False(outcome!.Value.Item1);
        Assert.StartsWith("download error Malformed URL: ftp://nowhere/x / ", outcome.Value.Item2, StringComparison.Ordinal);
    }
}

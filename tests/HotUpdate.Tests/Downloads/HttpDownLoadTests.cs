/*
 * Tests the resumable downloaders against a local HTTP server that can be told to misbehave. A
 * download first asks for the length with HEAD, compares it with the file already on disk, and
 * then GETs the rest with a Range header, or sends no GET if nothing is missing. The Download
 * helper runs one transfer to its end and collects the result and progress reports. Tests prepare
 * a partial file or a server fault beforehand, then check the code, the bytes on disk and the
 * recorded requests. The tests for abandoning and quitting step the host by hand instead, because
 * they must stop halfway.
 */
using System.Collections;
using System.Globalization;
using HotUpdate.Tests.Support;
using Kiln.DevServer;
using KilnEngine;

namespace HotUpdate.Tests.Downloads;

[Collection(EngineCollection.Name)]
public sealed class HttpDownLoadTests : IClassFixture<RemoteSide>, IDisposable
{
    private const string FilePath = "/patch/p.zip";
    private static readonly byte[] Body = Bytes(300_000);

    private readonly BootWorld _world = new();
    private readonly DevServerHost _server;

    public HttpDownLoadTests(RemoteSide remote)
    {
        // The fixture's server is shared by the tests of this class, so old faults and recorded
        // requests are cleared before the content is set.
        _server = remote.Server;
        _server.Faults.Clear();
        _server.Requests.Clear();
        _server.Content.Put(FilePath, Body);
    }

    public void Dispose() => _world.Dispose();

    private string SavePath => _world.PathOf("Download/p.zip");

    /// <summary>
    /// The count is also the seed: the same count gives the same bytes on each call, while
    /// different counts give unrelated content, not a longer or shorter copy.
    /// </summary>
    internal static byte[] Bytes(int count)
    {
        var bytes = new byte[count];
        new Random(count).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Runs a downloader to its end and returns its outcome with the reports in order. It fails if
    /// the callback comes twice or not at all.
    /// </summary>
    private (bool Success, int Code, List<(float Progress, int Bytes)> Reports) Download(Download downloader)
    {
        (bool, int)? outcome = null;
        var reports = new List<(float, int)>();
        _world.Run(downloader.Start(_server.UrlOf(FilePath), SavePath, (ok, code) =>
        {
            Assert.Null(outcome);
            outcome = (ok, code);
        }, (p, n) => reports.Add((p, n))));
        Assert.NotNull(outcome);
        return (outcome.Value.Item1, outcome.Value.Item2, reports);
    }

    [Fact]
    public void A_fresh_download_asks_for_the_length_then_the_whole_file_and_reports_progress_by_the_bytes_since_the_last_report()
    {
        var (success, code, reports) = Download(new HttpDownLoad());

        Assert.Equal((true, 0), (success, code));
        Assert.Equal(Body, File.ReadAllBytes(SavePath));
        Assert.Equal(["HEAD", "GET"], _server.Requests.For(FilePath).Select(r => r.Method));
        // With no file on disk there is nothing to resume, so the GET carries no Range header.
        Assert.Null(_server.Requests.For(FilePath, "GET")[0].Range);
        Assert.NotEmpty(reports);
        Assert.Equal(0f, reports[0].Progress);
        Assert.All(reports, r => Assert.InRange(r.Progress, 0f, 1f));
        Assert.Contains($"Finish http download,IsDone:True, m_CurrLength：{Body.Length}, totalLength:{Body.Length}", _world.Of(LogType.Info));
    }

    [Fact]
    public void A_partial_file_resumes_with_a_range_from_its_length_and_the_first_report_counts_the_resumed_bytes()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath, Body[..100_000]);
        // The stall stretches the body over several polls, so that progress gets reported before
        // the transfer ends.
        _server.Faults.Set(FilePath, new PathFault { BodyStall = TimeSpan.FromMilliseconds(300) });

        var (success, code, reports) = Download(new HttpDownLoad());

        Assert.Equal((true, 0), (success, code));
        Assert.Equal(Body, File.ReadAllBytes(SavePath));
        // Byte offsets start at zero, so 100,000 bytes on disk means the next one wanted is number
        // 100,000.
        Assert.Equal("bytes=100000-", _server.Requests.For(FilePath, "GET").Single().Range);
        Assert.Contains("Continue to http download file, offset:100000", _world.Of(LogType.Info));
        Assert.True(reports[0].Bytes >= 100_000, $"first report {reports[0]}");
        // Each report holds the bytes gained since the one before, and the first includes the
        // 100,000 resumed. Their sum is therefore the position of the last report: progress 1
        // would mean 300,000.
        Assert.Equal(reports.Sum(r => r.Bytes), (int)(reports[^1].Progress * Body.Length));
    }

    [Theory]
    [InlineData(300_000)]
    [InlineData(400_000)]
    public void A_file_already_as_long_as_announced_or_longer_is_done_without_a_get(int length)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        // The 400,000 bytes come from another seed and do not match Body, yet the result is
        // success: only the length decides here, not the content.
        File.WriteAllBytes(SavePath, Bytes(length));

        var (success, code, reports) = Download(new HttpDownLoad());

        Assert.Equal((true, 0), (success, code));
        Assert.Empty(reports);
        Assert.Equal(["HEAD"], _server.Requests.For(FilePath).Select(r => r.Method));
    }

    /// <summary>
    /// Each row gives a label, the fault, whether the file ends up holding bytes, and the expected
    /// code. For instance, a HEAD announcing 200,000 for a body of 300,000 bytes leaves a file with
    /// data and ends in E_DATA_ERROR. A HEAD announcing 0 reports failure together with E_OK, so
    /// callers must look at the success flag and not at the code alone.
    /// </summary>
    public static TheoryData<string, PathFault?, bool, int> Verdicts => new()
    {
        { "the GET is dropped", new PathFault { RefuseGet = true }, false, HUErrorCode.E_HTTP_CONN_FAIL },
        { "the body is cut short", new PathFault { CutBodyAt = 120_000 }, true, HUErrorCode.E_HTTP_DISCONNECT },
        { "the GET carries no length", new PathFault { OmitContentLength = true }, false, HUErrorCode.E_HTTP_DISCONNECT },
        { "the HEAD fails", new PathFault { StatusCode = 404 }, false, HUErrorCode.E_HTTP_HEADER_FAIL },
        { "the HEAD announces less", new PathFault { HeadLength = 200_000 }, true, HUErrorCode.E_DATA_ERROR },
        { "the HEAD announces nothing", new PathFault { HeadLength = 0 }, false, HUErrorCode.E_OK },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Each_server_fault_ends_with_its_code_and_keeps_the_file(string why, PathFault? fault, bool fileHasBytes, int expected)
    {
        _server.Faults.Set(FilePath, fault!);

        var (success, code, _) = Download(new HttpDownLoad());

        Assert.False(success, why);
        Assert.Equal(expected, code);
        // An empty file counts the same as no file, since a downloader may have created it before
        // the first byte arrived.
        Assert.Equal(fileHasBytes, File.Exists(SavePath) && new FileInfo(SavePath).Length > 0);
    }

    [Fact]
    public void A_server_that_ignores_the_range_makes_the_file_too_long_and_the_body_stops_at_the_announced_size()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath, Body[..100_000]);
        // The server answers with the whole body from byte 0, and this is appended to the 100,000
        // bytes already there, so the file grows past the announced 300,000.
        _server.Faults.Set(FilePath, new PathFault { IgnoreRange = true });

        var (success, code, _) = Download(new HttpDownLoad());

        Assert.Equal((false, HUErrorCode.E_DATA_ERROR), (success, code));
        long length = new FileInfo(SavePath).Length;
        Assert.InRange(length, Body.Length + 1, Body.Length + 128 * 1024);
    }

    [Fact]
    public void A_silent_server_fails_the_length_query_after_five_seconds()
    {
        // A delay of 60 seconds outlasts both the five-second limit and the general one, so the
        // query has to time out by itself.
        _server.Faults.Set(FilePath, new PathFault { Delay = TimeSpan.FromSeconds(60) });
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var (success, code, _) = Download(new HttpDownLoad());

        Assert.Equal((false, HUErrorCode.E_HTTP_HEADER_FAIL), (success, code));
        Assert.Contains("http head fail:The operation has timed out.", _world.Of(LogType.Warning));
        // Not before its five seconds; the upper bound only tells the query's own time-out from the 30 s that
        // every request falls back to, with room for a busy machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 4.5, 25);
    }

    [Fact]
    public void The_background_download_resumes_like_the_http_one_and_never_fails_with_no_error_code()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath, Body[..50_000]);
        // The stall keeps the transfer going across polls, so progress is there to log; how many polls it spans
        // depends on the machine, so the log is checked against the reports the caller got.
        _server.Faults.Set(FilePath, new PathFault { BodyStall = TimeSpan.FromMilliseconds(300) });

        var resumed = Download(new BackgroundDownload());
        Assert.Equal((true, 0), (resumed.Success, resumed.Code));
        Assert.Equal(Body, File.ReadAllBytes(SavePath));
        Assert.Equal("bytes=50000-", _server.Requests.For(FilePath, "GET").Single().Range);
        // The log must hold one warning per report, in the same order; the invariant culture keeps
        // the decimal point the same on each machine.
        Assert.Equal(resumed.Reports.Select(r => string.Format(CultureInfo.InvariantCulture, "Background Download Progress:{0}", r.Progress)),
            _world.Of(LogType.Warning).Where(l => l.StartsWith("Background Download Progress:", StringComparison.Ordinal)));

        File.Delete(SavePath);
        // The same announcement of zero that gives E_OK from HttpDownLoad must give a real error
        // code from the background downloader. The file is deleted first so that this run starts
        // from nothing.
        _server.Faults.Set(FilePath, new PathFault { HeadLength = 0 });
        var failed = Download(new BackgroundDownload());
        Assert.Equal((false, HUErrorCode.E_HTTP_HEADER_FAIL), (failed.Success, failed.Code));
    }

    [Fact]
    public void An_abandoned_download_stops_reading_and_closes_its_file_so_the_next_one_resumes_it()
    {
        _server.Faults.Set(FilePath, new PathFault { BodyStall = TimeSpan.FromSeconds(1) });
        bool called = false;
        // Started on the host directly, since the Download helper would run it to its end and
        // leave no moment to stop it.
        Routine routine = _world.Host.StartRoutine(new HttpDownLoad().Start(_server.UrlOf(FilePath), SavePath, (_, _) => called = true, null));
        _world.StepUntil(() => File.Exists(SavePath) && new FileInfo(SavePath).Length > 0);

        _world.Host.StopRoutine(routine);

        Assert.False(called);
        // Opening with FileShare.None throws while another handle is open, so getting through this
        // block proves the downloader closed its file.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.Write, FileShare.None))
        {
        }
        long kept = new FileInfo(SavePath).Length;
        Assert.InRange(kept, 1, Body.Length - 1);
        // Waits longer than the one-second stall, so a reader still alive would have received and
        // written its next piece by now.
        Thread.Sleep(1500);
        Assert.Equal(kept, new FileInfo(SavePath).Length);

        _server.Faults.Clear();
        var (success, code, _) = Download(new HttpDownLoad());
        Assert.Equal((true, 0), (success, code));
        Assert.Equal(Body, File.ReadAllBytes(SavePath));
        // The abandoned GET is still in the request list, so the resumed one is the last entry.
        Assert.Equal($"bytes={kept}-", _server.Requests.For(FilePath, "GET")[^1].Range);
    }

    [Fact]
    public void Quitting_during_a_download_stops_it_and_closes_its_file()
    {
        _server.Faults.Set(FilePath, new PathFault { BodyStall = TimeSpan.FromSeconds(1) });
        _world.Host.StartRoutine(new HttpDownLoad().Start(_server.UrlOf(FilePath), SavePath, (_, _) => { }, null));
        _world.StepUntil(() => File.Exists(SavePath) && new FileInfo(SavePath).Length > 0);

        // Quitting has to release the file as StopRoutine does; the exclusive open and the wait
        // below check this in the same way.
        App.Quit();

        using (new FileStream(SavePath, FileMode.Open, FileAccess.Write, FileShare.None))
        {
        }
        long kept = new FileInfo(SavePath).Length;
        Thread.Sleep(1500);
        Assert.Equal(kept, new FileInfo(SavePath).Length);
    }

    [Fact]
    public void A_download_holds_its_file_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        // This handle refuses sharing, so the downloader cannot open its target. It has to fail
        // before sending the GET, without fetching a body it could not store.
        using var other = new FileStream(SavePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);

        var (success, code, _) = Download(new HttpDownLoad());

        Assert.Equal((false, HUErrorCode.E_HTTP_CONN_FAIL), (success, code));
        Assert.Contains(_world.Of(LogType.Error), l => l.StartsWith("http dowanload fail:", StringComparison.Ordinal));
        Assert.Empty(_server.Requests.For(FilePath, "GET"));
    }
}

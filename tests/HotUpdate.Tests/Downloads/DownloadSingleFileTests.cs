/*
 * Runs the single-file download helpers against a local HTTP server and checks the result codes,
 * the files on disk, the requests made and the log lines. The constructor resets the shared server
 * and publishes an archive plus the text of its MD5. Most tests then go through DownloadSingle,
 * which fetches the archive, has it compared with that text and returns the one outcome reported.
 * Tests that need a failure set a fault or replace the MD5 text before they start the download.
 */
using System.Collections;
using System.Security.Cryptography;
using HotUpdate.Tests.Support;
using Kiln.DevServer;
using KilnEngine;
using KilnEngine.Net;

namespace HotUpdate.Tests.Downloads;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the tests
/// change the process-wide HotUpdateConfig.Instance.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DownloadSingleFileTests : IClassFixture<RemoteSide>, IDisposable
{
    private const string ArchivePath = "/patch/a.zip";
    private const string Md5Path = "/patch/a.txt";
    private static readonly byte[] Body = HttpDownLoadTests.Bytes(70_000);
    /// <summary>
    /// ToHexString gives upper-case digits, and the comparison under test is case-sensitive, so
    /// this exact form is the one that passes.
    /// </summary>
    private static readonly string Md5 = Convert.ToHexString(MD5.HashData(Body));

    private readonly BootWorld _world = new();
    private readonly DevServerHost _server;

    public DownloadSingleFileTests(RemoteSide remote)
    {
        // The server is a class fixture that outlives each test, so faults and recorded requests
        // left by the previous test must go before new content is put up.
        _server = remote.Server;
        _server.Faults.Clear();
        _server.Requests.Clear();
        _server.Content.Put(ArchivePath, Body);
        _server.Content.Put(Md5Path, Md5);
    }

    public void Dispose() => _world.Dispose();

    private string SavePath => _world.PathOf("Download/a.zip");


    /// <summary>
    /// Runs one download to its end and returns what the callback got. The assertions around it
    /// require exactly one callback: a second call finds outcome already set, and a missing call
    /// leaves it null.
    /// </summary>
    private (bool Success, int Code) DownloadSingle()
    {
        (bool, int)? outcome = null;
        _world.Run(HotUpdateUtil.DownloadSingleFile(_server.UrlOf(ArchivePath), SavePath, _server.UrlOf(Md5Path), (ok, code) =>
        {
            Assert.Null(outcome);
            outcome = (ok, code);
        }, null));
        Assert.NotNull(outcome);
        return outcome.Value;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData("no", true)]
    public void The_client_configuration_picks_the_downloader_and_the_background_one_is_the_default(object? setting, bool background)
    {
        // The setting is read from a singleton, so it is reset first. A null case means an empty
        // configuration, where the key is absent; the text "no" is not a boolean and also leaves
        // the background downloader on.
        HotUpdateConfig.ResetForTests();
        HotUpdateConfig.Instance.ClientCfg = setting is null ? [] : new() { ["enable_background_download"] = setting };

        Assert.Equal(background, HotUpdateUtil.UseBackgroundDownload);
        Assert.Equal((true, 0), DownloadSingle());
        // Both downloaders return the same result, so this progress warning is what tells which of
        // them ran.
        Assert.Equal(background, _world.Of(LogType.Warning).Any(l => l.StartsWith("Background Download Progress:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_downloaded_file_whose_digest_matches_the_md5_text_succeeds()
    {
        Assert.Equal((true, 0), DownloadSingle());
        Assert.Equal(Body, File.ReadAllBytes(SavePath));
        // The archive comes first and the MD5 text only after it.
        Assert.Equal(["/patch/a.zip", "/patch/a.txt"], _server.Requests.Paths("GET"));
    }

    [Theory]
    [InlineData("lower case", "lower")]
    [InlineData("line end", "newline")]
    [InlineData("other digest", "other")]
    [InlineData("no md5 text", "missing")]
    public void An_md5_text_that_is_not_exactly_the_upper_case_digest_fails_with_105(string why, string variant)
    {
        // Each variant leaves the archive intact and spoils only the text, so the download itself
        // succeeds and the failure comes from the comparison.
        switch (variant)
        {
            case "lower": _server.Content.Put(Md5Path, Md5.ToLowerInvariant()); break;
            case "newline": _server.Content.Put(Md5Path, Md5 + "\n"); break;
            case "other": _server.Content.Put(Md5Path, new string('0', 32)); break;
            default: _server.Faults.Set(Md5Path, new PathFault { StatusCode = 404 }); break;
        }

        Assert.Equal((false, HUErrorCode.E_MD5_FAILED), DownloadSingle());
        // The warning quotes the file's digest and then the text received. With a 404 there is no
        // text to compare, so the same error code comes without this line.
        Assert.Equal(variant != "missing", _world.Of(LogType.Warning).Any(l => l.StartsWith("`" + Md5 + "`:`", StringComparison.Ordinal)));
        // A failed check does not delete the downloaded file.
        Assert.True(File.Exists(SavePath), why);
    }

    [Fact]
    public void A_file_changed_after_its_download_is_digested_again_from_disk()
    {
        Assert.Equal((true, 0), DownloadSingle());
        Assert.Equal(Md5, HotUpdateUtil.GetFileMD5(SavePath));

        // Bytes seeds its generator with the count, so asking for 70,001 bytes gives another
        // sequence; cutting it to 70,000 keeps the length equal, and a check by length alone would
        // miss the change.
        byte[] changed = HttpDownLoadTests.Bytes(Body.Length + 1)[..Body.Length];
        File.WriteAllBytes(SavePath, changed);
        // Moves the write time clearly away from that of the download, even where file times are
        // coarse.
        File.SetLastWriteTimeUtc(SavePath, DateTime.UtcNow.AddMinutes(1));

        Assert.Equal(Convert.ToHexString(MD5.HashData(changed)), HotUpdateUtil.GetFileMD5(SavePath));
    }

    [Fact]
    public void A_failed_download_never_fetches_the_md5_text()
    {
        // The connection ends after 1,000 of 70,000 bytes, so the download's own error code is
        // returned and the MD5 step is not reached.
        _server.Faults.Set(ArchivePath, new PathFault { CutBodyAt = 1000 });

        Assert.Equal((false, HUErrorCode.E_HTTP_DISCONNECT), DownloadSingle());
        Assert.Empty(_server.Requests.For(Md5Path));
    }

    [Fact]
    public void The_digest_of_a_missing_file_is_null_and_logged()
    {
        Assert.Null(HotUpdateUtil.GetFileMD5(_world.PathOf("none.zip")));
        Assert.Contains(_world.Of(LogType.Error), l => l.StartsWith($"计算文件({_world.PathOf("none.zip")})的md5失败:", StringComparison.Ordinal));

        (bool, int)? outcome = null;
        // The server still offers a valid MD5 text here, so the failure can only come from the
        // missing local file.
        _world.Run(HotUpdateUtil.DoCheckFileMD5(_world.PathOf("none.zip"), _server.UrlOf(Md5Path), (ok, code) => outcome = (ok, code)));
        Assert.Equal((false, HUErrorCode.E_MD5_FAILED), outcome);
    }

    [Fact]
    public void A_whole_file_download_reports_its_progress_and_hands_over_the_finished_request()
    {
        HttpRequest? finished = null;
        var progress = new List<float>();
        // The folders files/deep do not exist yet; the helper creates them and logs it.
        _world.Run(HotUpdateUtil.DownloadFileInCo(_server.UrlOf(ArchivePath), _world.PathOf("files/deep/a.zip"), r => finished = r, progress.Add));

        Assert.Equal(Body, File.ReadAllBytes(_world.PathOf("files/deep/a.zip")));
        Assert.Equal(HttpResult.Success, finished!.Result);
        Assert.Contains($"Directory {_world.PathOf("files/deep")} not exist, create it.", _world.Of(LogType.Info));
        Assert.Contains("WebRequest: isDone = True, result = Success, Code = 200", _world.Of(LogType.Info));
        Assert.Contains($"Download ok, save to : {_world.PathOf("files/deep/a.zip")}", _world.Of(LogType.Info));
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public void A_package_download_replaces_an_older_file_and_a_failed_one_leaves_none()
    {
        string apk = _world.PathOf("game.apk");
        File.WriteAllText(apk, "old package");
        bool? ok = null;
        _world.Run(HotUpdateUtil.DoDownloadApkAsync(_server.UrlOf(ArchivePath), apk, null, result => ok = result));
        Assert.True(ok);
        Assert.Equal(Body, File.ReadAllBytes(apk));

        // The first package is still in place at this point, so the missing file afterwards shows
        // that a failed download also removes the older one.
        _world.Run(HotUpdateUtil.DoDownloadApkAsync(_server.UrlOf("/missing.apk"), apk, null, result => ok = result));
        Assert.False(ok);
        Assert.False(File.Exists(apk));
        Assert.Contains("Download failed : WebRequest: isDone = True, result = ProtocolError, Code = 404", _world.Of(LogType.Warning));
    }
}

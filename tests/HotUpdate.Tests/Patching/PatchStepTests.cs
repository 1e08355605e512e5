/*
 * Drives the patch step alone, from the version list to the patched data folder, and pins what it
 * requests, writes, logs and shows. A test packs a starting version, publishes a version list with
 * archives, may add server faults or leftover files, and then runs the step to its end. The step
 * works out the chain and asks the size of each archive, downloads and checks them all, and only
 * then unpacks them in order, adding a version line after each. Failures are read from two places:
 * the boot's own message and code, and the entry of the archive in m_PatchList.
 */
using HotUpdate.Tests.Support;
using Kiln.DevServer;
using KilnEngine;

namespace HotUpdate.Tests.Patching;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests need that, since they use
/// process-wide state such as HotUpdateConfig.Instance and the static log and flush events.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PatchStepTests : IClassFixture<RemoteSide>, IDisposable
{
    private readonly PatchStage _stage;

    public PatchStepTests(RemoteSide remote) => _stage = new PatchStage(remote.Server);

    public void Dispose() => _stage.Dispose();

    private DevServerHost Server => _stage.Server;

    private BootWorld World => _stage.World;

    /// <summary>
    /// The two archives overlap on purpose: QN/a.qn is in both, so its text shows which was applied
    /// last, while b.kiln3d and new.kiln3d are in one each and show that neither archive was
    /// skipped.
    /// </summary>
    private void PublishChain()
    {
        _stage.Pack();
        _stage.Remote(["1.0.0", "1.0.1", "1.0.2"]);
        _stage.Publish("1.0.0", "1.0.1", PatchArchive.Texts(("QN/a.qn", "a 1"), ("Bundle/b.kiln3d", "b 1")));
        _stage.Publish("1.0.1", "1.0.2", PatchArchive.Texts(("QN/a.qn", "a 2"), ("Bundle/new.kiln3d", "new 2")));
    }

    [Fact]
    public void Two_archives_apply_in_order_with_one_version_line_each_and_the_current_version_becomes_the_newest()
    {
        PublishChain();

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal("", boot.m_ErrorMessage);
        // The list holds the version each archive leads to, so the starting version 1.0.0 is not
        // in it.
        Assert.Equal(["1.0.1", "1.0.2"], boot.m_PatchList.Select(p => p.Version));
        Assert.Equal(["1.0.0", "1.0.1", "1.0.2"], _stage.VersionLines());
        Assert.Equal("1.0.2", HotUpdateConfig.Instance.CurrentVersion);
        Assert.Equal("a 2", File.ReadAllText(World.PathOf("QN/a.qn")));
        Assert.Equal("b 1", File.ReadAllText(World.PathOf("Bundle/b.kiln3d")));
        Assert.Equal("new 2", File.ReadAllText(World.PathOf("Bundle/new.kiln3d")));
        Assert.False(Directory.Exists(World.PathOf("Download")));
    }

    [Fact]
    public void Both_sizes_are_asked_together_before_each_archive_is_fetched_with_its_digest_in_turn()
    {
        PublishChain();

        Assert.Equal("", _stage.RunPatchStep().m_ErrorMessage);

        List<string?> gets = [.. Server.Requests.Paths("GET").Where(p => p.StartsWith(_stage.PathOf("patches/"), StringComparison.Ordinal)).Select(Path.GetFileName)];
        // The first two GETs only ask for sizes. They run at the same time and may arrive in
        // either order, so they are sorted before the comparison. The four that follow are
        // compared as they came: an archive, its digest, then the next archive.
        Assert.Equal(["patch_1.0.0_1.0.1.zip", "patch_1.0.1_1.0.2.zip"], gets.Take(2).Order(StringComparer.Ordinal));
        Assert.Equal(["patch_1.0.0_1.0.1.zip", "patch_1.0.0_1.0.1.txt", "patch_1.0.1_1.0.2.zip", "patch_1.0.1_1.0.2.txt"], gets.Skip(2));
    }

    [Fact]
    public void The_log_and_the_screen_follow_each_download_and_unpacking_to_the_end()
    {
        PublishChain();

        Assert.Equal("", _stage.RunPatchStep().m_ErrorMessage);

        // The log counts the archives finished before this one, from 0, while the unpacking tip
        // below counts from 1: the second archive is [1/2] here and [2/2] there.
        Assert.Single(World.Containing("下载补丁包完成 [0/2]：1.0.1"));
        Assert.Single(World.Containing("下载补丁包完成 [1/2]：1.0.2"));
        RecordingScreen screen = _stage.Screen!;
        Assert.Contains("解压补丁包:[2/2], 版本(1.0.2)", screen.Tips);
        Assert.Equal("补丁更新完成", screen.Tips[^1]);
        Assert.Contains(0.5f, screen.Bar);
        Assert.Equal(1f, screen.Bar[^1]);
    }

    [Fact]
    public void The_newest_version_asks_nothing_and_leaves_the_screen_alone()
    {
        _stage.Pack("1.0.2");
        _stage.Remote(["1.0.0", "1.0.1", "1.0.2"]);

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal("", boot.m_ErrorMessage);
        Assert.DoesNotContain(Server.Requests.All, r => r.Path.StartsWith(_stage.PathOf("patches/"), StringComparison.Ordinal));
        Assert.Empty(_stage.Screen!.Tips);
        Assert.Single(World.Containing("当前是最新版本[1.0.2],无需更新补丁"));
    }

    [Fact]
    public void At_the_newest_version_a_download_folder_a_killed_run_left_is_removed()
    {
        _stage.Pack("1.0.2");
        _stage.Remote(["1.0.0", "1.0.1", "1.0.2"]);
        // Leaves what a run killed while applying would leave: an archive and a half-filled
        // staging folder. The version is already the newest, so no download follows that could
        // clean them up.
        Directory.CreateDirectory(World.PathOf("Download/Staging/QN"));
        File.WriteAllBytes(World.PathOf("Download/patch_1.0.1_1.0.2.zip"), new byte[1000]);
        File.WriteAllText(World.PathOf("Download/Staging/QN/a.qn"), "half applied");

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal("", boot.m_ErrorMessage);
        Assert.False(Directory.Exists(World.PathOf("Download")));
        Assert.DoesNotContain(Server.Requests.All, r => r.Path.StartsWith(_stage.PathOf("patches/"), StringComparison.Ordinal));
    }

    [Fact]
    public void Every_patched_file_and_folder_is_on_the_disk_before_the_version_line_that_names_them()
    {
        _stage.Pack();
        _stage.Remote(["1.0.0", "1.0.1"]);
        _stage.Publish("1.0.0", "1.0.1", PatchArchive.Texts(("QN/a.qn", "a"), ("Bundle/new/b.kiln3d", "b"), ("c.txt", "c")));
        var flushed = new List<string>();
        Kiln.Util.Paths.DiskFlush.Flushed += path =>
        {
            // Entries are flushed on unpacking threads, so the handler can be called from several
            // threads at once, and a List does not allow concurrent adds.
            lock (flushed)
            {
                flushed.Add(path);
            }
        };

        Assert.Equal("", _stage.RunPatchStep().m_ErrorMessage);

        string data = Path.GetFullPath(World.DataFolder);
        // The last write of the version file: the first was its creation from the packed one.
        int versionLine = flushed.FindLastIndex(p => Path.GetFileName(p).StartsWith(".version.txt.", StringComparison.Ordinal));
        // FindLastIndex gives -1 when the version file was never flushed. The full list of flushed
        // paths is the failure message, as it shows what happened instead.
        Assert.True(versionLine >= 0, string.Join("\n", flushed));
        List<string> before = flushed[..versionLine];
        // Each entry's content, flushed while it was staged (under its temporary name).
        foreach (string entry in new[] { "QN/.a.qn.", "Bundle/new/.b.kiln3d.", ".c.txt." })
        {
            Assert.Contains(before, p => p.Replace('\\', '/').Contains("/Download/Staging/" + entry, StringComparison.Ordinal));
        }
        // The folders the files were moved into, and the folders made for them.
        foreach (string folder in new[] { "QN", "Bundle/new", "Bundle", "" })
        {
            // An empty folder name stands for the data folder itself, which receives c.txt.
            // Combining with it can leave a separator at the end, which is trimmed to match the
            // flushed path.
            Assert.Contains(Path.GetFullPath(Path.Combine(data, folder)).TrimEnd(Path.DirectorySeparatorChar), before);
        }
        // The version line itself, then its folder.
        Assert.Equal(data.TrimEnd(Path.DirectorySeparatorChar), flushed[versionLine + 1]);
        Assert.Equal(["1.0.0", "1.0.1"], _stage.VersionLines());
    }

    [Fact]
    public void The_first_occurrence_of_the_current_version_starts_the_chain()
    {
        _stage.Pack("1.0.1");
        // With 1.0.1 at positions 1 and 2, starting from the first gives two steps, 1.0.1 to 1.0.1
        // and 1.0.1 to 1.0.2. Starting from the last would give only the second step, and the
        // version file would hold two lines instead of three.
        _stage.Remote(["1.0.0", "1.0.1", "1.0.1", "1.0.2"]);
        _stage.Publish("1.0.1", "1.0.1", PatchArchive.Texts(("a.txt", "same")));
        _stage.Publish("1.0.1", "1.0.2", PatchArchive.Texts(("a.txt", "2")));

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal(["1.0.1", "1.0.2"], boot.m_PatchList.Select(p => p.Version));
        Assert.Equal(["1.0.1", "1.0.1", "1.0.2"], _stage.VersionLines());
    }

    /// <summary>
    /// The columns are a label, the packed version, the server's list, the patch base URL and the
    /// expected message. A null URL keeps the stage's own folder, while an empty one leaves an
    /// address that starts with a slash. {dir} is filled in by the test, since this static data
    /// cannot know the stage's address.
    /// </summary>
    public static TheoryData<string, string, string[], string?, string> SetUpFailures => new()
    {
        { "not in the list", "0.9.0", ["1.0.0", "1.0.1"], null, "版本错误！本地版本在远端版本列表中找不到" },
        { "no archive", "1.0.0", ["1.0.0", "1.0.1"], null, "补丁获取失败 \n url:[{dir}/patch_1.0.0_1.0.1.zip]" },
        { "no base URL", "1.0.0", ["1.0.0", "1.0.1"], "", "补丁获取失败 \n url:[/patch_1.0.0_1.0.1.zip]" },
    };

    [Theory]
    [MemberData(nameof(SetUpFailures))]
    public void A_chain_that_cannot_be_worked_out_fails_with_103_before_any_download(string why, string current, string[] versions, string? patchUrl, string message)
    {
        _stage.Pack(current);
        _stage.Remote(versions, patchUrl);

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal(message.Replace("{dir}", _stage.PatchUrlDir, StringComparison.Ordinal), boot.m_ErrorMessage);
        Assert.Equal(HUErrorCode.E_HTTP_HEADER_FAIL, boot.m_ErrorCode);
        Assert.Equal(message.Replace("{dir}", _stage.PatchUrlDir, StringComparison.Ordinal), boot.m_ErrorMessage);
        // The message box may be shown more than once, so repeats are dropped; what matters is
        // that it appeared and that no other text did.
        Assert.Equal([boot.m_ErrorMessage], _stage.Screen!.Boxes.Distinct());
        // Archives may have been asked for their size by then, so a GET of a .zip proves nothing.
        // A digest is fetched only after its archive, which makes the .txt requests the sign of a
        // download.
        Assert.DoesNotContain(Server.Requests.Paths("GET"), p => p.EndsWith(".txt", StringComparison.Ordinal));
        Assert.False(Directory.Exists(World.PathOf("Download")), why);
    }

    [Fact]
    public void An_archive_gets_four_attempts_one_game_second_apart_and_a_short_file_is_resumed_between_them()
    {
        PublishChain();
        // Each answer breaks off after 10 bytes. The file therefore grows to 10, 20 and 30 bytes,
        // and the next attempts ask for the rest from those offsets.
        Server.Faults.Set(_stage.ArchivePath("1.0.0", "1.0.1"), new PathFault { CutBodyAt = 10 });
        var attempts = new List<float>();
        var resumes = new List<float>();
        Log.MessageReceived += (message, _, _) =>
        {
            if (message.Contains("次下载失败, 重新尝试下载", StringComparison.Ordinal))
            {
                attempts.Add(Time.time);
            }
            // Logged in the frame a later attempt starts, before it waits for anything.
            if (message.StartsWith("Continue to http download file", StringComparison.Ordinal))
            {
                resumes.Add(Time.time);
            }
        };

        PatchOnlyBoot boot = _stage.RunPatchStep();

        string url = _stage.PatchUrlDir + "/patch_1.0.0_1.0.1.zip";
        Assert.Equal("下载补丁文件失败\n url:[" + url + "]", boot.m_ErrorMessage);
        // The boot's own code stays E_OK when a download fails; the cause is kept on the archive's
        // entry, checked below.
        Assert.Equal(HUErrorCode.E_OK, boot.m_ErrorCode);
        // TryTimes counts failed attempts, so it is 4 when the archive is given up and would be 1
        // after a single failure followed by a success.
        Assert.Equal(4, boot.m_PatchList[0].TryTimes);
        Assert.Equal(HUErrorCode.E_HTTP_DISCONNECT, boot.m_PatchList[0].ErrorCode);
        // The text up to the first closing bracket is cut off, as it is a prefix of the log line
        // and not of the message. Only the first and the fourth failure are compared.
        Assert.Equal([$"[{url}]第1次下载失败, 重新尝试下载", $"[{url}]第4次下载失败, 重新尝试下载"],
            World.Containing("次下载失败").Select(l => l[(l.IndexOf(']', StringComparison.Ordinal) + 1)..]).Where((_, i) => i is 0 or 3));
        Assert.Equal(4, attempts.Count);
        // The wait is a game second, from a failure to the start of the next attempt (the attempt itself runs
        // frames as long as its transfer takes in real time, so it stays out of the gap); the lower bound allows
        // for the rounding of a float clock.
        Assert.Equal(3, resumes.Count);
        // Zip pairs each failure with the start of the next attempt and stops at the shorter list,
        // so the fourth failure, which has no attempt after it, drops out.
        Assert.All(attempts.Zip(resumes), pair => Assert.InRange(pair.Second - pair.First, 0.999f, 1.5f));
        // A short file is kept: each later attempt resumes it.
        Assert.Equal([null, "bytes=10-", "bytes=20-", "bytes=30-"], Server.Requests.For(_stage.ArchivePath("1.0.0", "1.0.1"), "GET").Skip(1).Select(r => r.Range));
        // The second archive is sized up front but never downloaded.
        Assert.Single(Server.Requests.For(_stage.ArchivePath("1.0.1", "1.0.2"), "GET"));
        Assert.Equal(["1.0.0"], _stage.VersionLines());
    }

    [Fact]
    public void A_file_that_fails_its_md5_check_is_deleted_so_the_next_attempt_starts_over()
    {
        PublishChain();
        // A digest of the right length that does not match the archive, so the download itself
        // succeeds and only the check fails.
        Server.Content.Put(_stage.PathOf("patches/patch_1.0.0_1.0.1.txt"), new string('0', 32));

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal(HUErrorCode.E_MD5_FAILED, boot.m_PatchList[0].ErrorCode);
        // Skip(1) leaves out the size request. No attempt carries a range, unlike after a cut
        // transfer: a complete file with wrong content cannot be repaired by adding bytes, so each
        // attempt must begin at byte 0.
        Assert.Equal([null, null, null, null], Server.Requests.For(_stage.ArchivePath("1.0.0", "1.0.1"), "GET").Skip(1).Select(r => r.Range));
        Assert.False(File.Exists(boot.m_PatchList[0].SavePath));
        Assert.Equal(4, World.Containing("下载失败errcode 105").Count());
    }

    [Fact]
    public void A_file_that_came_out_too_long_is_deleted_so_the_next_attempt_starts_over()
    {
        PublishChain();
        // An earlier run left part of the archive; this server ignores ranges and sends it all behind that part.
        Directory.CreateDirectory(World.PathOf("Download"));
        // The 20 bytes make the first attempt ask for "bytes=20-". The server sends the whole
        // archive anyway, so the file ends up 20 bytes too long. Were it kept, no later attempt
        // could complete it.
        File.WriteAllBytes(World.PathOf("Download/patch_1.0.0_1.0.1.zip"), new byte[20]);
        Server.Faults.Set(_stage.ArchivePath("1.0.0", "1.0.1"), new PathFault { IgnoreRange = true });

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal("", boot.m_ErrorMessage);
        // One failure, then a success. The entry keeps the code of that failure even though the
        // archive was applied, so ErrorCode alone does not tell whether an archive failed in the
        // end.
        Assert.Equal(1, boot.m_PatchList[0].TryTimes);
        Assert.Equal(HUErrorCode.E_DATA_ERROR, boot.m_PatchList[0].ErrorCode);
        Assert.Equal(["bytes=20-", null], Server.Requests.For(_stage.ArchivePath("1.0.0", "1.0.1"), "GET").Skip(1).Select(r => r.Range));
        Assert.Equal(["1.0.0", "1.0.1", "1.0.2"], _stage.VersionLines());
    }

    [Fact]
    public void A_later_run_resumes_the_archive_an_earlier_run_left_and_asks_only_for_the_rest_of_the_chain()
    {
        PublishChain();
        string md5 = System.Text.Encoding.UTF8.GetString(Server.Content.Read(_stage.PathOf("patches/patch_1.0.1_1.0.2.txt"))!);
        // The digest comparison is case-sensitive, so the same digest in lower case makes the
        // second archive fail while the first downloads and passes.
        Server.Content.Put(_stage.PathOf("patches/patch_1.0.1_1.0.2.txt"), md5.ToLowerInvariant());
        Assert.StartsWith("下载补丁文件失败", _stage.RunPatchStep().m_ErrorMessage, StringComparison.Ordinal);
        // The first archive was fine, yet no version line was added: nothing is applied until
        // every archive of the chain has been downloaded and checked.
        Assert.Equal(["1.0.0"], _stage.VersionLines());

        Server.Content.Put(_stage.PathOf("patches/patch_1.0.1_1.0.2.txt"), md5);
        // Forgets the first run's requests, so that the counts below belong to the second run
        // alone.
        Server.Requests.Clear();
        PatchOnlyBoot again = _stage.RunPatchStep();

        Assert.Equal("", again.m_ErrorMessage);
        Assert.Equal(["1.0.0", "1.0.1", "1.0.2"], _stage.VersionLines());
        // The first archive was complete: the second run sizes and checks it without fetching it again.
        Assert.Single(Server.Requests.For(_stage.ArchivePath("1.0.0", "1.0.1"), "GET"));
        // At most one HEAD is allowed; the single GET above is the size request.
        Assert.Empty(Server.Requests.For(_stage.ArchivePath("1.0.0", "1.0.1"), "HEAD").Skip(1));
    }

    [Theory]
    [InlineData("an entry leaving the data folder")]
    [InlineData("not an archive")]
    public void An_archive_that_does_not_unpack_whole_fails_and_none_of_it_is_moved_into_place(string why)
    {
        _stage.Pack();
        _stage.Remote(["1.0.0", "1.0.1"]);
        File.WriteAllText(World.PathOf("keep.txt"), "old");
        // The entry that leaves the folder stands between two harmless ones. Neither keep.txt
        // before it nor z.txt after it may reach the data folder, which shows that the archive is
        // staged as a whole before the first move.
        byte[] zip = why == "not an archive"
            ? "this is not a zip archive"u8.ToArray()
            : PatchArchive.Zip(PatchArchive.Texts(("keep.txt", "new"), ("../outside.txt", "evil"), ("z.txt", "z")));
        // No key is packed, so the missing signature does not matter and the archive passes its
        // MD5 check. The failure therefore comes from the unpacking.
        _stage.PublishBytes("1.0.0", "1.0.1", zip, null);

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal("解压补丁[1.0.1]失败", boot.m_ErrorMessage);
        Assert.Equal(HUErrorCode.E_OK, boot.m_ErrorCode);
        Assert.Equal("old", File.ReadAllText(World.PathOf("keep.txt")));
        Assert.False(File.Exists(World.PathOf("z.txt")));
        Assert.False(File.Exists(Path.Combine(World.DataFolder, "..", "outside.txt")));
        Assert.False(Directory.Exists(World.PathOf("Download/Staging")));
        Assert.Equal(["1.0.0"], _stage.VersionLines());
    }

    [Fact]
    public void An_archive_never_replaces_the_boots_own_version_record()
    {
        _stage.Pack();
        _stage.Remote(["1.0.0", "1.0.1"]);
        // If this entry were moved into place, the version file would read 9.9.9 and the next run
        // would not find that version in the server's list. The other entry shows that the rest of
        // the archive is still applied.
        _stage.Publish("1.0.0", "1.0.1", PatchArchive.Texts(("version.txt", "9.9.9"), ("a.txt", "a")));

        Assert.Equal("", _stage.RunPatchStep().m_ErrorMessage);

        Assert.Equal(["1.0.0", "1.0.1"], _stage.VersionLines());
        Assert.Equal("a", File.ReadAllText(World.PathOf("a.txt")));
    }

    [Fact]
    public void The_download_shows_which_archive_how_far_and_how_fast()
    {
        _stage.Pack();
        _stage.Remote(["1.0.0", "1.0.1"]);
        var big = new Dictionary<string, byte[]> { ["Bundle/big.kiln3d"] = Downloads.HttpDownLoadTests.Bytes(600_000) };
        _stage.Publish("1.0.0", "1.0.1", big);
        // The stall keeps the transfer running long enough for a progress report to appear before
        // the archive is complete.
        Server.Faults.Set(_stage.ArchivePath("1.0.0", "1.0.1"), new PathFault { BodyStall = TimeSpan.FromMilliseconds(400) });

        _stage.RunPatchStep();

        RecordingScreen screen = _stage.Screen!;
        Assert.Equal("下载补丁(1/1)", screen.Tips[0]);
        Assert.Contains(screen.Tips, t => t.StartsWith("下载补丁(1/1) 进度:(0.0MB/0.6MB)  ", StringComparison.Ordinal) && t.EndsWith("/秒", StringComparison.Ordinal));
        Assert.Equal("0%", screen.ProgressTexts[1]);
        // Blank texts are left out; the others must be a whole number of one to three digits with
        // a percent sign.
        Assert.All(screen.ProgressTexts.Where(t => t.Length > 0), t => Assert.Matches("^[0-9]{1,3}%$", t));
    }

    /// <summary>
    /// The bytes of one report are divided by its 0.2 seconds: 512 bytes give 2,560 a second, or
    /// 2.5KB, which rounds to the even 2, and 1,536 give 7.5KB, which rounds to 8. The unit changes
    /// at 100KB, tested before rounding: 20,479 bytes give 99.995KB, shown as 100KB, while 20,480
    /// give exactly 100KB, shown as 0.1MB.
    /// </summary>
    [Theory]
    [InlineData(10_240, "50KB")]
    [InlineData(512, "2KB")]
    [InlineData(1_536, "8KB")]
    [InlineData(104_858, "0.5MB")]
    [InlineData(20_479, "100KB")]
    [InlineData(20_480, "0.1MB")]
    public void The_rate_is_whole_kilobytes_halves_to_even_or_megabytes_with_one_decimal(int bytesInOneReport, string expected) =>
        Assert.Equal(expected, PatchTexts.Speed(bytesInOneReport, 0.2f));

    /// <summary>
    /// 0.999 becomes 99.9 and is cut to 99%, so 100% is not shown before the end. Values outside 0
    /// to 1 are held at the nearer end: 1.2 shows 100% and -0.1 shows 0%.
    /// </summary>
    [Theory]
    [InlineData(1f, "100%")]
    [InlineData(0.999f, "99%")]
    [InlineData(0f, "0%")]
    [InlineData(1.2f, "100%")]
    [InlineData(-0.1f, "0%")]
    public void The_percentage_is_cut_toward_zero_and_held_in_range(float progress, string expected) =>
        Assert.Equal(expected, PatchTexts.Percent(progress));
}

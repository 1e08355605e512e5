/*
 * Checks HotUpdateUtil against real files: zips made for the test, a writable data folder, packed
 * files and a dev server. Archive writes the zips, and Run steps engine frames until a routine has
 * ended, so a result captured by a callback may be read once Run returns. Calls that are not
 * routines are made directly. Outcomes are read from the callback's values, the files on disk and
 * the log lines kept by type, whose wording or order some tests pin exactly.
 */
using System.IO.Compression;
using System.Text;
using KilnEngine;

namespace HotUpdate.Tests;

/// <summary>Unpacking and its progress, writable-first reads, the version-file fetch and the clean-up of the writable data folder.</summary>
public sealed class UtilTests : BootTest
{
    private sealed class RoutineHost : Behaviour;

    /// <summary>
    /// Entry names go into the zip unchecked, so a test can store one such as "../outside.txt". The
    /// zip lies in the parent of the data folder, which keeps it out of the folder being unpacked
    /// to. Without arguments the result is a valid archive with no entries.
    /// </summary>
    private string Archive(params (string Name, string Text)[] entries)
    {
        string path = Path.Combine(Path.GetDirectoryName(Data)!, Guid.NewGuid().ToString("N") + ".zip");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            // An archive in Create mode allows one open entry at a time, so this writer must close
            // before the next entry is created.
            using var writer = new StreamWriter(zip.CreateEntry(name).Open());
            writer.Write(text);
        }
        // The zip's directory is written when the archive is disposed on leaving the method, so
        // the caller gets a finished file.
        return path;
    }

    /// <summary>Runs the routine to its end (loads off the main thread take real time); gives the frames it took.</summary>
    private int Run(System.Collections.IEnumerator routine)
    {
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var running = host.StartRoutine(routine);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        // A routine already done after StartRoutine takes 0 frames. The 60 seconds are real time
        // and turn a hanging routine into the failed assertion below instead of an endless loop.
        while (!running.IsDone && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Step();
            frames++;
            if (!running.IsDone)
            {
                Thread.Sleep(1);
            }
        }
        Assert.True(running.IsDone, "the routine did not end");
        return frames;
    }

    [Fact]
    public void Unpacking_writes_every_file_below_the_target_and_reports_success()
    {
        string zip = Archive(("QN/boot.qn", "new boot"), ("Bundle/a.kiln3d", "a"));
        // An older file is already in place, so the test also shows that unpacking overwrites.
        WriteData("QN/boot.qn", "old boot");
        bool? result = null;

        Run(HotUpdateUtil.DecompressInCo(zip, Data, ok => result = ok, null));

        Assert.True(result);
        Assert.Equal("new boot", File.ReadAllText(DataPath("QN/boot.qn")));
        Assert.Equal("a", File.ReadAllText(DataPath("Bundle/a.kiln3d")));
    }

    /// <summary>
    /// The names climb out directly, start at the root, climb out after entering a folder, or hold
    /// an empty part. "QN//boot.qn" would still end up inside the target, yet it must be refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/kiln.txt")]
    [InlineData("QN/../../outside.txt")]
    [InlineData("QN//boot.qn")]
    public void An_entry_name_that_would_leave_the_target_fails_the_unpacking_and_writes_nothing_there(string name)
    {
        string zip = Archive(("QN/first.qn", "1"), (name, "evil"), ("QN/last.qn", "3"));
        bool? result = null;

        Run(HotUpdateUtil.DecompressInCo(zip, Data, ok => result = ok, null));

        Assert.False(result);
        // Seen from the data folder, "../outside.txt" and "QN/../../outside.txt" both resolve to
        // this path in its parent.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(Data)!, "outside.txt")));
        // Entries before the refused one stay; the loop ends at it.
        Assert.True(File.Exists(DataPath("QN/first.qn")));
        Assert.False(File.Exists(DataPath("QN/last.qn")));
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("DecompressInCo" + zip + " error:", StringComparison.Ordinal));
    }

    /// <summary>Real time that moves a quarter of a second at every reading, so each check finds 0.2 s gone.</summary>
    private sealed class QuarterSecondClock : IClock
    {
        private double _seconds;

        /// <summary>
        /// Reading has a side effect: the first reading gives 0.25, the second 0.5. Time here
        /// depends on the number of readings, not on waiting.
        /// </summary>
        public double Seconds => _seconds += 0.25;
    }

    [Fact]
    public void Unpacking_reports_progress_from_0_after_each_fifth_of_a_second_and_never_1()
    {
        ResetWorld(AppPlatform.LinuxDesktop, new QuarterSecondClock());
        string zip = Archive(("a.txt", "a"), ("b.txt", "b"), ("c.txt", "c"));
        var reported = new List<float>();

        Run(HotUpdateUtil.DecompressInCo(zip, Data, null, reported.Add));

        // The value is the share of entries finished: 0/3, 1/3, 2/3. Nothing is reported after the
        // third entry, so a caller learns of the end from the result callback and not from a
        // progress of 1.
        Assert.Equal([0f, 1f / 3, 2f / 3], reported);
    }

    [Fact]
    public void An_archive_that_cannot_be_opened_reports_failure()
    {
        string broken = Path.Combine(Path.GetDirectoryName(Data)!, "broken.zip");
        File.WriteAllText(broken, "not a zip");
        bool? result = null;

        Run(HotUpdateUtil.DecompressInCo(broken, Data, ok => result = ok, null));

        // The result starts as null and Assert.False fails on null, so this also proves that the
        // callback was called.
        Assert.False(result);
    }

    [Fact]
    public void An_empty_archive_reports_success_and_ends_one_frame_later()
    {
        string zip = Archive();
        bool? result = null;
        int reportedAt = -1;

        Run(HotUpdateUtil.DecompressInCo(zip, Data, ok =>
        {
            result = ok;
            reportedAt = Time.frameCount;
        }, null));

        Assert.True(result);
        // The callback notes the frame it was called in. The routine waits one more frame after
        // reporting, so Run stops at the next frame number.
        Assert.Equal(reportedAt + 1, Time.frameCount);
    }

    /// <summary>
    /// UnZipFile undoes its work on failure, while the routine above leaves the entries it wrote
    /// before the refused one.
    /// </summary>
    [Fact]
    public void One_call_unpacking_removes_every_file_of_the_archive_again_when_an_entry_fails()
    {
        string zip = Archive(("a.txt", "a"), ("../b.txt", "b"), ("patch/c.txt", "c"));
        bool needHotUpdate = false;
        bool ok;
        using (var archive = new ZipFileEx(zip, false))
        {
            ok = HotUpdateUtil.UnZipFile(archive, Data, ref needHotUpdate);
        }

        Assert.False(ok);
        // The flag stays false although the archive holds "patch/c.txt", because the unpacking
        // failed.
        Assert.False(needHotUpdate);
        Assert.False(File.Exists(DataPath("a.txt")));
        Assert.False(File.Exists(DataPath("patch/c.txt")));
        // Three entries give three warnings: the clean-up is not limited to a.txt, the one entry
        // ahead of the failing name.
        Assert.Equal(3, Lines(LogType.Warning).Count(l => l.StartsWith("解压失败,删除文件:", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_call_unpacking_tells_whether_the_archive_holds_a_patch_folder()
    {
        // A name ending in "/" is a folder entry without content, which unpacking must accept
        // beside the file below it.
        string zip = Archive(("patch/", ""), ("patch/c.txt", "c"));
        bool? result = null;
        bool? patch = null;

        // No frames are stepped here: the callback has been called by the time DecompressFile
        // returns.
        HotUpdateUtil.DecompressFile(zip, Data, (ok, hasPatch) => (result, patch) = (ok, hasPatch));

        Assert.Equal((true, true), (result, patch));
        Assert.Equal("c", File.ReadAllText(DataPath("patch/c.txt")));
    }

    [Fact]
    public void Files_are_read_writable_copy_first_and_an_empty_one_falls_back_to_the_packed_copy()
    {
        WritePacked("DLL/list.txt", "packed");
        WritePacked("DLL/a.bytes", "packed bytes");
        Assert.Equal("packed", HotUpdateUtil.LoadTextInFile("DLL/list.txt"));

        WriteData("DLL/list.txt", "");
        Assert.Equal("packed", HotUpdateUtil.LoadTextInFile("DLL/list.txt"));

        WriteData("DLL/list.txt", "writable");
        WriteData("DLL/a.bytes", "writable bytes");
        Assert.Equal("writable", HotUpdateUtil.LoadTextInFile("DLL/list.txt"));
        Assert.Equal("writable bytes", Encoding.UTF8.GetString(HotUpdateUtil.LoadBytesInFile("DLL/a.bytes")!));

        // With neither copy present the answer is null, not an exception or an empty text.
        Assert.Null(HotUpdateUtil.LoadTextInFile("DLL/none.txt"));
        Assert.Null(HotUpdateUtil.LoadBytesInFile("DLL/none.bytes"));
        Assert.Contains("[HotUpdate::LoadTextInFile] DLL/none.txt load ok!", Lines(LogType.Info));
    }

    [Fact]
    public void A_writable_bundle_that_does_not_load_falls_back_to_the_packed_one()
    {
        WriteData(GameBootBundle, "not a bundle at all");
        AssetBundle? loaded = null;
        int calls = 0;

        // Calls are counted because the failed writable copy must not be reported on its own
        // before the packed bundle is. The 12 matches the header length GameBootPackage puts in
        // front of its bundle.
        Run(HotUpdateUtil.LoadAssetBundleInCo("/" + GameBootBundle, bundle => (loaded, calls) = (bundle, calls + 1), 12));

        Assert.Equal(1, calls);
        Assert.NotNull(loaded);
        Assert.Contains(HotUpdateBoot.GameBootAsset, loaded!.GetAllAssetNames());
    }

    [Fact]
    public void Clearing_a_clean_data_folder_deletes_and_logs_nothing()
    {
        Directory.CreateDirectory(Data);

        HotUpdateUtil.ClearPersist();

        Assert.Empty(Lines(LogType.Info));
    }

    [Fact]
    public void Clearing_drops_the_package_files_in_order_and_leaves_downloads_and_saved_hotfix_scripts()
    {
        // The hotfix record goes with the scripts it describes, so the next hotfix step fetches them again.
        string[] dropped = ["version.txt", "build_info.txt", "assets_manifest.json", "Bundle/a.kiln3d", "DLL/Game.dll.bytes", "QN/boot.qn", "Hotfix/1_0_2/hotfix.json"];
        // Hotfix/1_0_2 is split: its record hotfix.json is dropped while the script beside it
        // stays, so that folder can't be deleted whole.
        string[] kept = ["Download/patch_1.0.0_1.0.1.zip", "Hotfix/1_0_2/QN/boot.qn"];
        foreach (string file in dropped.Concat(kept))
        {
            WriteData(file, "x");
        }

        HotUpdateUtil.ClearPersist();

        Assert.All(dropped, file => Assert.False(File.Exists(DataPath(file)), file));
        Assert.All(kept, file => Assert.True(File.Exists(DataPath(file)), file));
        // Shortens a log line to its kind and last name, so a line ending in "/Bundle/" becomes
        // "folder Bundle". Without TrimEnd, a path with a closing slash would give an empty name.
        string Deletion(string line) =>
            (line.StartsWith("尝试删除文件：", StringComparison.Ordinal) ? "file " : "folder ") + Path.GetFileName(line.TrimEnd('/'));
        // Three files go first, then three folders. The hotfix record is not in this list because
        // its log line begins differently and is checked below.
        Assert.Equal(
            ["file version.txt", "file build_info.txt", "file assets_manifest.json", "folder Bundle", "folder DLL", "folder QN"],
            Lines(LogType.Info).Where(l => l.StartsWith("尝试删除", StringComparison.Ordinal)).Select(Deletion));
        Assert.Contains(Lines(LogType.Info), l => l.StartsWith("脚本已被替换，免补丁记录作废：", StringComparison.Ordinal));
    }

    [Fact]
    public void A_version_file_fetch_writes_the_file_or_says_which_side_failed()
    {
        Directory.CreateDirectory(Data);
        Server.Content.Put("/versions.txt", "1.0.0\n1.0.1");
        var answers = new List<(bool, int)>();

        Run(HotUpdateUtil.UpdateVersionFile(Server.UrlOf("/versions.txt"), (ok, code) => answers.Add((ok, code))));
        Assert.Equal("1.0.0\n1.0.1", ReadData("version.txt"));

        Run(HotUpdateUtil.UpdateVersionFile(Server.UrlOf("/missing.txt"), (ok, code) => answers.Add((ok, code))));

        // A folder with the file's name makes the local write fail although the download works,
        // which must give -2 and not the -1 of a missing remote file.
        File.Delete(DataPath("version.txt"));
        Directory.CreateDirectory(DataPath("version.txt"));
        Run(HotUpdateUtil.UpdateVersionFile(Server.UrlOf("/versions.txt"), (ok, code) => answers.Add((ok, code))));

        Assert.Equal([(true, 0), (false, -1), (false, -2)], answers);
        Assert.Single(Lines(LogType.Warning));
    }

    [Fact]
    public void Deleting_a_folder_logs_the_folder_line_only_and_removes_its_content()
    {
        WriteData("Bundle/x/y.kiln3d", "y");

        HotUpdateUtil.TryDeleteFileOrFolder(DataPath("Bundle"));

        Assert.False(Directory.Exists(DataPath("Bundle")));
        // One line stands for the whole folder; x/y.kiln3d inside it gets none.
        Assert.Equal(["尝试删除目录：" + DataPath("Bundle")], Lines(LogType.Info));
    }
}

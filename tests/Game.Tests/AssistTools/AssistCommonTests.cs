/*
 * Checks the AssistCommon helpers for archives, lists, digests, folders and paths against real
 * files in a temporary folder. xUnit builds a new instance for each test, so the constructor's
 * engine reset and log recorder come before every test body, and Dispose ends the recorder and
 * removes the folder's owner afterwards. A test puts its input on disk with MakeZip or the
 * folder's own writer, calls the helper, then reads back the disk and, where messages matter, the
 * recorded log. Failure tests check both the exception and what is left on disk.
 */
using System.IO.Compression;
using System.Text;
using AssistTools;
using Game.Tests.Support;
using Kiln.Tests.Shared;
using KilnEngine;

namespace Game.Tests.AssistTools;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so no other class of
/// this collection runs while this one works on the engine state it has reset.
/// </summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class AssistCommonTests : IDisposable
{
    /// <summary>
    /// It has the 32 characters of a hex MD5 digest, so a result for "nothing to hash" has the same
    /// shape as a real one.
    /// </summary>
    const string Zeros = "00000000000000000000000000000000";

    readonly TempFolder _temp = new();
    readonly LogRecorder _log;

    public AssistCommonTests()
    {
        // The path test at the end expects /kiln-test/app, the parent of this data path, so the
        // two must change together.
        FreshProcess.Reset(new EngineOptions { DataPath = "/kiln-test/app/Game_Data" });
        _log = new LogRecorder();
    }

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Entry names go into the archive exactly as given, which lets a test store names that climb
    /// upwards, are absolute or use backslashes. Null content leaves the entry without data, as for
    /// the folder entry "a/".
    /// </summary>
    string MakeZip(string name, params (string Entry, string? Content)[] entries)
    {
        string path = _temp[name];
        // The archive's directory is written when the zip is disposed, which happens as the method
        // returns, so the caller receives the path of a finished file.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, content) in entries)
        {
            var e = zip.CreateEntry(entry);
            if (content is not null)
            {
                // The stream closes at the end of this block, before the next entry is created; an
                // archive in create mode allows only one open entry at a time.
                using var s = e.Open();
                s.Write(Encoding.UTF8.GetBytes(content));
            }
        }
        return path;
    }

    [Fact]
    public void Unpacking_creates_each_file_below_the_folder_with_its_folders_and_replaces_what_was_there()
    {
        // The entries cover a folder of its own, a file inside it, a file that already exists at
        // the target, and a name with a backslash whose folder has no entry.
        string zip = MakeZip("build.zip", ("a/", null), ("a/b.txt", "B"), ("c.txt", "C"), (@"x\y.txt", "Y"));
        string save = _temp["D"];
        _temp.Write("D/c.txt", "old");

        AssistCommon.CustomUnzipFile(zip, save);

        Assert.Equal("B", File.ReadAllText(save + "/a/b.txt"));
        Assert.Equal("C", File.ReadAllText(save + "/c.txt"));
        // The backslash counts as a folder separator even where the system would accept it as part
        // of a file name.
        Assert.Equal("Y", File.ReadAllText(save + "/x/y.txt"));
        Assert.Contains("CustomUnzipFile()  build.zip  exists", _log.Of(LogType.Info));
        Assert.Empty(_log.Of(LogType.Warning));
    }

    /// <summary>
    /// The second value is a path to create below the target folder before unpacking; an empty one
    /// means that nothing stands in the way. Writing "blocked/keep" makes "blocked" a folder, so a
    /// file of that name cannot be created.
    /// </summary>
    public static TheoryData<string, string> FailingEntries => new()
    {
        // An entry that climbs out of the folder is refused and nothing is written beside it.
        { "../x.txt", "" },
        { "/tmp/kiln-absolute-entry.txt", "" },
        // An entry the disk refuses: a folder stands where its file must go.
        { "blocked", "blocked/keep" },
    };

    [Theory]
    [MemberData(nameof(FailingEntries))]
    public void A_failed_entry_takes_every_entry_file_away_again_and_raises_after_the_clean_up(string badEntry, string existingBlocker)
    {
        // The bad entry stands between two good ones, so the test covers both a file unpacked
        // before the failure and one that follows it.
        string zip = MakeZip("pack.zip", ("a/b.txt", "B"), (badEntry, "bad"), ("c.txt", "C"));
        string save = _temp["D"];
        if (existingBlocker.Length > 0)
        {
            _temp.Write("D/" + existingBlocker, "mine");
        }
        _temp.Write("D/other.txt", "not from the archive");

        var failure = Assert.Throws<ArchiveUnpackException>(() => AssistCommon.CustomUnzipFile(zip, save));

        // The exception names only the entry that failed, although the files of the good entries
        // are taken away too.
        Assert.Equal([badEntry], failure.FailedEntries);
        Assert.False(File.Exists(save + "/a/b.txt"));
        Assert.False(File.Exists(save + "/c.txt"));
        // From the target folder D, "../x.txt" would land here, directly in the temporary folder.
        Assert.False(File.Exists(_temp["x.txt"]));
        Assert.False(File.Exists("/tmp/kiln-absolute-entry.txt"));
        Assert.Equal("not from the archive", File.ReadAllText(save + "/other.txt"));
        if (existingBlocker.Length > 0)
        {
            Assert.Equal("mine", File.ReadAllText(save + "/" + existingBlocker));
        }
        var warnings = _log.Of(LogType.Warning).ToList();
        // The clean-up logs one line for each entry in archive order, including the bad one that
        // never became a file.
        Assert.Equal(["解压失败,删除文件:a/b.txt", "解压失败,删除文件:" + badEntry, "解压失败,删除文件:c.txt"],
            warnings.Where(w => w.StartsWith("解压失败", StringComparison.Ordinal)));
        // Three of the four warnings are the deletions above, which leaves exactly one other
        // warning for the single failed entry.
        Assert.Equal(4, warnings.Count);
    }

    [Fact]
    public void A_missing_or_damaged_archive_fails_before_anything_is_written()
    {
        string save = _temp["D"];
        Assert.ThrowsAny<IOException>(() => AssistCommon.CustomUnzipFile(_temp["none.zip"], save));
        // Even the line that reports the archive as existing is absent when the file is missing.
        Assert.Empty(_log.Entries);
        _temp.Write("bad.zip", "this is not an archive");
        // The wider exception type is needed because .NET reports bad archive data with
        // InvalidDataException, which is not an IOException.
        Assert.ThrowsAny<Exception>(() => AssistCommon.CustomUnzipFile(_temp["bad.zip"], save));
        // The target folder must not exist yet, so the archive has to be opened before the folder
        // is created.
        Assert.False(Directory.Exists(save));
    }

    /// <summary>
    /// The rows fix that order does not matter, while letter case and the number of duplicates do:
    /// "a" does not match "a", "a".
    /// </summary>
    [Theory]
    [InlineData(new[] { "b", "a" }, new[] { "a", "b" }, true)]
    [InlineData(new[] { "a" }, new[] { "a", "a" }, false)]
    [InlineData(new string[0], new string[0], true)]
    [InlineData(new[] { "a", "b" }, new[] { "a", "c" }, false)]
    [InlineData(new[] { "A" }, new[] { "a" }, false)]
    public void Comparing_lists_ignores_order_and_sorts_both_in_place(string[] a, string[] b, bool same)
    {
        // The helper sorts the lists it is given, so it gets copies and the arrays keep the first
        // order for the checks below.
        List<string> lstA = [.. a], lstB = [.. b];

        Assert.Equal(same, AssistCommon.CompareLst(lstA, lstB));

        // Sorting is expected only when the lengths agree, even if the contents then differ, as
        // with "a", "b" and "a", "c". With different lengths the first list must come back as it
        // was given.
        if (a.Length == b.Length)
        {
            Assert.Equal(a.Order(StringComparer.CurrentCulture), lstA);
            Assert.Equal(b.Order(StringComparer.CurrentCulture), lstB);
        }
        else
        {
            Assert.Equal(a, lstA);
        }
    }

    [Fact]
    public void Deleting_by_extension_matches_the_extension_in_exact_case_in_every_subfolder()
    {
        // Only the first two names may go. The others differ in case, have no dot, or carry
        // ".meta" in the middle of the name.
        foreach (string name in new[] { "x.meta", "sub/y.meta", "z.META", "meta", "w.meta.txt" })
        {
            _temp.Write("T/" + name, name);
        }

        AssistCommon.DelFilesWithExt(_temp["T"], ".meta");

        Assert.False(File.Exists(_temp["T/x.meta"]));
        Assert.False(File.Exists(_temp["T/sub/y.meta"]));
        Assert.True(File.Exists(_temp["T/z.META"]));
        Assert.True(File.Exists(_temp["T/meta"]));
        Assert.True(File.Exists(_temp["T/w.meta.txt"]));
    }

    [Fact]
    public void Digests_are_lower_case_hex_and_zeros_stand_for_a_missing_file_or_an_empty_text()
    {
        string file = _temp.Write("abc.txt", "abc");

        // The file and the string must give the same digest, so neither a byte order mark nor a
        // line end may enter the hash.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", AssistCommon.GetMd5ForFile(file));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", AssistCommon.GetMd5ForStr("abc"));
        Assert.Equal(Zeros, AssistCommon.GetMd5ForStr(null));
        Assert.Equal(Zeros, AssistCommon.GetMd5ForStr(""));
        Assert.Equal(Zeros, AssistCommon.GetMd5ForFile(_temp["gone.bin"]));
        // Exactly one error is logged, for the missing file; a null or empty text gives the zeros
        // without a message.
        Assert.Equal(_temp["gone.bin"] + " not Exists ", Assert.Single(_log.Of(LogType.Error)));
    }

    [Fact]
    public void Safe_operations_pass_over_a_missing_target_and_assure_operations_make_it()
    {
        AssistCommon.SafeFileDelete(_temp["none.txt"]);
        AssistCommon.SafeDirectoryDelete(_temp["none"]);
        AssistCommon.AssureDirectoryExist(_temp["made/deep"]);
        Assert.True(Directory.Exists(_temp["made/deep"]));

        _temp.Write("full/a.txt", "a");
        _temp.Write("full/sub/b.txt", "b");
        AssistCommon.AssureDirectoryEmpty(_temp["full"]);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_temp["full"]));
        AssistCommon.AssureDirectoryEmpty(_temp["fresh"]);
        Assert.True(Directory.Exists(_temp["fresh"]));

        string file = _temp.Write("f.txt", "f");
        AssistCommon.SafeFileDelete(file);
        // The folder still holds "deep", so the deletion has to be recursive.
        AssistCommon.SafeDirectoryDelete(_temp["made"]);
        Assert.False(File.Exists(file));
        Assert.False(Directory.Exists(_temp["made"]));
    }

    [Fact]
    public void Real_file_system_errors_reach_the_caller()
    {
        // No folder can be created below a plain file, which makes the next two calls fail on any
        // system.
        string blocker = _temp.Write("blocker", "a file where a folder must be");

        Assert.ThrowsAny<IOException>(() => AssistCommon.AssureDirectoryExist(blocker + "/sub"));
        Assert.ThrowsAny<IOException>(() => AssistCommon.WriteFile(blocker + "/sub/f.txt", "x"));
        // Unlike the overload for a single text, the one for a list does not create missing
        // folders.
        Assert.ThrowsAny<IOException>(() => AssistCommon.WriteFile(_temp["no/such/folder.txt"], ["x"]));
        Assert.ThrowsAny<IOException>(() => AssistCommon.DirectoryCopy(_temp["none"], _temp["copy"]));
        // The kernel's own files cannot be deleted, not even by the superuser.
        var deleteFailure = Record.Exception(() => AssistCommon.SafeFileDelete("/proc/version"));
        // The exception type depends on how the system refuses the deletion. If nothing was
        // raised, the value is null and the check fails as well.
        Assert.True(deleteFailure is IOException or UnauthorizedAccessException, deleteFailure?.ToString());
    }

    [Fact]
    public void Written_files_end_each_text_with_a_line_end_and_copies_take_every_subfolder()
    {
        // This call also creates the folder "w", which the list overload below needs and would not
        // make itself.
        AssistCommon.WriteFile(_temp["w/one.txt"], "中文 text");
        AssistCommon.WriteFile(_temp["w/list.txt"], ["a", "b"]);
        Assert.Equal("中文 text\n", File.ReadAllText(_temp["w/one.txt"]));
        Assert.Equal("a\nb\n", File.ReadAllText(_temp["w/list.txt"]));

        _temp.Write("src/a.txt", "new");
        _temp.Write("src/s/t/b.txt", "b");
        // An older file at the target shows that the copy overwrites; "s/t" does not exist there
        // and has to be made.
        _temp.Write("dst/a.txt", "old");
        AssistCommon.DirectoryCopy(_temp["src"], _temp["dst"]);
        Assert.Equal("new", File.ReadAllText(_temp["dst/a.txt"]));
        Assert.Equal("b", File.ReadAllText(_temp["dst/s/t/b.txt"]));
    }

    [Fact]
    public void Paths_turn_backslashes_into_slashes_and_the_tools_folder_holds_the_data_folder()
    {
        // The list is changed in place, so the check below reads the same list again.
        List<string> paths = [@"a\b", "c/d", @"\e\"];
        AssistCommon.LstWindow2Unix(paths);

        Assert.Equal(["a/b", "c/d", "/e/"], paths);
        Assert.Equal("Assets/x.png.meta", AssistCommon.GetFileMeta("Assets/x.png"));
        Assert.Equal("/kiln-test/app", AssistCommon.GetKilnPath());
    }
}

/*
 * Checks ZipArchiveFile as a small file system over a ZIP: reading, writing, listing, exporting
 * and folder entries. The tests mostly open an archive built in memory by TestArchive, call the
 * class, and look at the result through Count, ReadText or Names. Names are matched without regard
 * to case, and a malformed name gives null, false or no change instead of an exception. One test
 * uses an archive on disk, to show when changes reach the file.
 */
using System.Text;
using Kiln.Tests.Shared;
using Kiln.Util.Archives;

namespace Kiln.Util.Tests.Archives;

public sealed class ZipArchiveFileTests
{
    /// <summary>
    /// Each entry's content is "content of " plus its name, so the text read back tells which entry
    /// was found; a name ending in "/" becomes a folder.
    /// </summary>
    private static ZipArchiveFile Open(params string[] names) => new(TestArchive.Build(names));

    /// <summary>
    /// Keeps null for an entry that was not read apart from "" for an empty one.
    /// </summary>
    private static string? ReadText(ZipArchiveFile zip, string name) =>
        zip.ReadFile(name) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    [Theory]
    [InlineData("Data/Config.TXT", "content of data/config.txt")]
    [InlineData("data/config.txt", "content of data/config.txt")]
    [InlineData("data/missing.txt", null)]
    [InlineData("/data/config.txt", null)]
    [InlineData("data/", null)]
    [InlineData("data/../data/config.txt", null)]
    [InlineData("", null)]
    public void ReadFile_by_name_ignores_case_and_refuses_bad_names(string name, string? expected)
    {
        using ZipArchiveFile zip = Open("data/", "data/config.txt");
        // The path is not tidied up first: a leading slash or a ".." step gives null even where
        // the cleaned name would exist. "data/" does exist but is a folder, so there is nothing to
        // read.
        Assert.Equal(expected, ReadText(zip, name));
    }

    [Fact]
    public void ReadFile_by_index_minus_one_gives_nothing_and_other_bad_indexes_throw()
    {
        using ZipArchiveFile zip = Open("a.txt");
        // Only -1 is answered with null; 1, just past the single entry, already throws.
        Assert.Null(zip.ReadFile(-1));
        Assert.Equal("content of a.txt", Encoding.UTF8.GetString(zip.ReadFile(0)!));
        Assert.ThrowsAny<ArgumentException>(() => zip.ReadFile(1));
        Assert.ThrowsAny<ArgumentException>(() => zip.EntryAt(5));
    }

    [Fact]
    public void Entry_records_describe_files_and_folders()
    {
        string longText = new('x', 4000);
        using var zip = new ZipArchiveFile(TestArchive.Build(("ui/", ""), ("ui/big.txt", longText)));
        Assert.Equal(2, zip.Count);
        ZipEntryRecord folder = zip.EntryAt(0);
        ZipEntryRecord file = zip.EntryAt(1);
        Assert.Equal(("ui/", true, false, 0L), (folder.Name, folder.IsDirectory, folder.IsFile, folder.Index));
        Assert.Equal(("ui/big.txt", false, true, 1L), (file.Name, file.IsDirectory, file.IsFile, file.Index));
        // RawSize is the unpacked length, and Size is the packed one, far smaller for 4,000 equal
        // characters.
        Assert.Equal(4000, file.RawSize);
        Assert.True(file.Size < file.RawSize);
    }

    [Theory]
    [InlineData("/a")]
    [InlineData("a/")]
    [InlineData("a/../b")]
    public void WriteFile_and_DeleteFile_with_a_refused_name_do_nothing(string name)
    {
        using ZipArchiveFile zip = Open("keep.txt");
        // The names are refused silently, so the unchanged count is the only evidence that nothing
        // was added or removed.
        zip.WriteFile(name, [1, 2, 3]);
        zip.DeleteFile(name);
        Assert.Equal(1, zip.Count);
    }

    [Fact]
    public void WriteFile_adds_replaces_and_DeleteFile_removes()
    {
        using ZipArchiveFile zip = Open("a.txt");
        zip.WriteFile("new/b.txt", "B", Encoding.UTF8);
        zip.WriteFile("empty.txt", "", Encoding.UTF8);
        zip.WriteFile("A.TXT", "replaced", Encoding.UTF8);
        // One entry at the start plus two new ones; "A.TXT" replaces "a.txt" and adds none.
        Assert.Equal(3, zip.Count);
        Assert.Equal("replaced", ReadText(zip, "a.txt"));
        Assert.Equal("B", ReadText(zip, "new/b.txt"));
        // Empty content still makes an entry, with a size of zero.
        Assert.Equal(0, zip.GetFileInfo("empty.txt")!.RawSize);

        zip.DeleteFile("NEW/B.txt");
        // Deleting a name that is not there changes nothing, so only "new/b.txt" goes and two
        // entries remain.
        zip.DeleteFile("not-there.txt");
        Assert.Null(zip.GetFileInfo("new/b.txt"));
        Assert.Equal(2, zip.Count);
    }

    [Fact]
    public void Updates_of_an_archive_file_are_committed_at_once()
    {
        using var temp = new TempFolder();
        string path = temp["made.zip"];
        using (var zip = new ZipArchiveFile(path, autoCreate: true))
        {
            Assert.Equal(0, zip.Count);
            Assert.Equal(path, zip.Name);
            zip.WriteFile("x.txt", "x", Encoding.UTF8);
            zip.AssureDirectory("d/e");
            // Reads the file while the first archive is still open, so the entries must have been
            // written by the calls themselves and not on Dispose.
            using var reader = new ZipArchiveFile(File.ReadAllBytes(path));
            // AssureDirectory also adds the missing parent, parent first.
            Assert.Equal(["x.txt", "d/", "d/e/"], Names(reader));
        }
        Assert.Throws<FileNotFoundException>(() => new ZipArchiveFile(temp["missing.zip"], autoCreate: false));
    }

    [Theory]
    [InlineData(null, new[] { "ui/", "ui/x.png", "uiother/x.png", "top.txt" })]
    [InlineData("", new[] { "ui/", "ui/x.png", "uiother/x.png", "top.txt" })]
    [InlineData("/", new[] { "ui/", "ui/x.png", "uiother/x.png", "top.txt" })]
    [InlineData(".", new[] { "ui/", "ui/x.png", "uiother/x.png", "top.txt" })]
    [InlineData("ui", new[] { "ui/", "ui/x.png" })]
    [InlineData("ui/", new[] { "ui/", "ui/x.png" })]
    [InlineData("top.txt", new[] { "top.txt" })]
    public void ListFile_selects_the_path_and_what_lies_below_it(string? path, string[] expected)
    {
        using ZipArchiveFile zip = Open("ui/", "ui/x.png", "uiother/x.png", "top.txt");
        var seen = new List<string>();
        zip.ListFile(path, record => seen.Add(record.Name));
        // Null, "", "/" and "." all mean the whole archive. "ui" must match at a piece boundary,
        // so "uiother/x.png" stays out.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void ListFile_by_format_compares_the_last_dot_piece_exactly()
    {
        using ZipArchiveFile zip = Open("a.txt", "b/c.txt", "d.txt.bak", "e.TXT", "txt");
        // "d.txt.bak" has the format "bak", "e.TXT" differs in case, and a name without a dot is
        // compared as a whole, so "txt" matches. Unlike name lookup, this comparison respects
        // case.
        Assert.Equal(["a.txt", "b/c.txt", "txt"], zip.ListFile("", "txt"));
    }

    [Fact]
    public void ListFile_lets_a_failing_callback_through()
    {
        using ZipArchiveFile zip = Open("a.txt", "b.txt");
        // The callback's own exception type arrives unwrapped, and the archive still answers
        // afterwards.
        Assert.Throws<InvalidOperationException>(() => zip.ListFile(null, _ => throw new InvalidOperationException()));
        Assert.Equal(2, zip.Count);
    }

    /// <summary>
    /// The first argument is the folder and the second the path tested against it. Slashes of
    /// either kind and a trailing one make no difference, but an empty string on either side gives
    /// false, unlike in ListFile, where an empty path selects everything.
    /// </summary>
    [Theory]
    [InlineData("ui", "ui", true)]
    [InlineData("ui", "ui/", true)]
    [InlineData("ui", "ui/a.png", true)]
    [InlineData("ui", @"ui\a.png", true)]
    [InlineData("ui/", "ui/a.png", true)]
    [InlineData("ui", "uix/a.png", false)]
    [InlineData("ui/a", "ui", false)]
    [InlineData("", "ui", false)]
    [InlineData("ui", "", false)]
    public void IsChildOrSelf(string path, string checkPath, bool expected) =>
        Assert.Equal(expected, ZipArchiveFile.IsChildOrSelf(path, checkPath));

    [Fact]
    public void Folders_exist_only_through_their_own_entries()
    {
        using ZipArchiveFile zip = Open("patch/a.txt");
        // "patch/a.txt" implies a folder, but without an entry "patch/" it does not count as one.
        Assert.False(zip.ExistDirectory("patch"));
        Assert.False(zip.ExistFile("patch"));
        Assert.True(zip.ExistFile("patch/a.txt"));

        zip.AssureDirectory("patch/sub");
        Assert.True(zip.ExistDirectory("patch"));
        Assert.True(zip.ExistDirectory("patch/sub/"));
        // New folder entries are added at the end, the parent before the child.
        Assert.Equal(["patch/a.txt", "patch/", "patch/sub/"], Names(zip));

        zip.AssureDirectory("patch");
        zip.AssureDirectory("../x");
        // Neither call adds anything: the first folder is already there and the second name is
        // refused.
        Assert.Equal(3, zip.Count);
        Assert.Null(zip.GetPathInfo("/patch"));
    }

    [Fact]
    public void ExportFile_copies_the_entry_into_the_stream()
    {
        using ZipArchiveFile zip = Open("A.txt");
        using var target = new MemoryStream();
        Assert.True(zip.ExportFile("a.TXT", target));
        Assert.Equal("content of A.txt", Encoding.UTF8.GetString(target.ToArray()));
        // A missing, empty or null name gives false without an exception.
        Assert.False(zip.ExportFile("b.txt", target));
        Assert.False(zip.ExportFile("", target));
        Assert.False(zip.ExportFile(null, target));
    }

    [Fact]
    public void DeleteDirectory_is_never_supported()
    {
        using ZipArchiveFile zip = Open("d/");
        // The folder entry does exist, so the exception does not depend on a failed lookup.
        var failure = Assert.Throws<NotSupportedException>(() => zip.DeleteDirectory("d"));
        Assert.Equal("Zip文件夹不支持删除目录操作。", failure.Message);
    }

    /// <summary>
    /// Five bytes are too few for even the 22-byte end record of an empty ZIP, so the constructor
    /// itself must throw.
    /// </summary>
    [Fact]
    public void A_damaged_archive_fails_when_opened() =>
        Assert.Throws<InvalidDataException>(() => new ZipArchiveFile([1, 2, 3, 4, 5]));

    /// <summary>
    /// Gives the names in archive order, folders with their trailing slash, so tests can compare
    /// contents and order together.
    /// </summary>
    private static List<string> Names(ZipArchiveFile zip)
    {
        var names = new List<string>();
        zip.ListFile(null, record => names.Add(record.Name));
        return names;
    }
}

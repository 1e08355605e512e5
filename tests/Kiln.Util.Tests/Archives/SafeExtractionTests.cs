/*
 * Checks how SafeExtraction turns an archive's entry names into paths below a target folder, and
 * what reaches the disk when it writes or deletes there. TryResolve and Resolve are tested on
 * names alone; ExtractTo, ExtractWith and DeleteExtracted are tested against a temporary folder.
 * The target is usually its "out" subfolder, so a file that climbs one level up still lands in the
 * temporary folder, where the test can look for it. The last test joins this with ZipArchiveFile,
 * extracting entry by entry.
 */
using Kiln.Tests.Shared;
using Kiln.Util.Archives;

namespace Kiln.Util.Tests.Archives;

public sealed class SafeExtractionTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("a.txt", "a.txt")]
    [InlineData("QN/lib/b.qn", "QN/lib/b.qn")]
    [InlineData(@"QN\lib\c.qn", "QN/lib/c.qn")]
    [InlineData("name with blanks.txt", "name with blanks.txt")]
    [InlineData("a..b/c...txt", "a..b/c...txt")]
    public void Names_inside_the_folder_resolve_below_it(string entryName, string expected)
    {
        string target = _temp["out"];
        // The reason doubles as the assertion's message, so a wrongly refused name explains
        // itself.
        Assert.True(SafeExtraction.TryResolve(target, entryName, out string path, out string reason), reason);
        // Backslashes count as separators, and dots are refused only when they make up a whole
        // piece: "a..b" and "c...txt" are ordinary names.
        Assert.Equal(Path.GetFullPath(Path.Combine(target, expected)), path);
    }

    [Theory]
    [InlineData("../x.txt", "parent")]
    [InlineData("a/../../x.txt", "parent")]
    [InlineData(@"..\x.txt", "parent")]
    [InlineData("a/..", "parent")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData(@"\windows\x.dll", "absolute")]
    [InlineData("//server/share/x", "absolute")]
    [InlineData("C:/x.txt", "drive")]
    [InlineData(@"c:\x.txt", "drive")]
    [InlineData("d:x.txt", "drive")]
    [InlineData("a//b.txt", "empty piece")]
    [InlineData("a/", "empty piece")]
    [InlineData("./a.txt", "\".\"")]
    [InlineData("a/ .. /b", "parent")]
    [InlineData("", "empty")]
    [InlineData(null, "empty")]
    [InlineData("a\0b", "NUL")]
    public void Hostile_names_are_refused_with_a_reason(string? entryName, string reasonPart)
    {
        // Names are judged piece by piece, not by where they end up: "a/.." is refused although it
        // leads back to the target itself, and " .. " with blanks around it still counts as a
        // parent step.
        Assert.False(SafeExtraction.TryResolve(_temp["out"], entryName, out string path, out string reason));
        // A refused name gives an empty path, not the path it would have led to.
        Assert.Equal("", path);
        Assert.Contains(reasonPart, reason, StringComparison.Ordinal);
        // Resolve must refuse the same name, with TryResolve's reason inside its message.
        var failure = Assert.Throws<UnsafeEntryNameException>(() => SafeExtraction.Resolve(_temp["out"], entryName));
        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_target_folder_given_with_a_trailing_separator_or_relative_parts_works_the_same()
    {
        Directory.CreateDirectory(_temp["out"]);
        Assert.True(SafeExtraction.TryResolve(_temp["out"] + "/", "a.txt", out string withSlash, out _));
        Assert.True(SafeExtraction.TryResolve(_temp["x/../out"], "a.txt", out string dotted, out _));
        // Both spellings must give one path, so the target is normalised before the entry name is
        // joined to it.
        Assert.Equal(withSlash, dotted);
        // A sibling folder whose name starts with the target's name is still outside.
        Assert.False(SafeExtraction.TryResolve(_temp["out"], "../outside/a.txt", out _, out _));
    }

    [Fact]
    public void ExtractTo_writes_inside_and_refuses_outside_without_touching_the_disk()
    {
        string target = _temp["out"];
        string written = SafeExtraction.ExtractTo("hello"u8, target, "deep/a.txt");
        Assert.Equal("hello", File.ReadAllText(written));

        Assert.Throws<UnsafeEntryNameException>(() => SafeExtraction.ExtractTo("evil"u8, target, "../evil.txt"));
        // This is where "../evil.txt" would land when seen from "out".
        Assert.False(File.Exists(_temp["evil.txt"]));

        using var content = new MemoryStream("again"u8.ToArray());
        // The stream form writes over the existing file, and the folder must then hold that one
        // file with nothing left beside it.
        SafeExtraction.ExtractTo(content, target, "deep/a.txt");
        Assert.Equal("again", File.ReadAllText(written));
        Assert.Single(Directory.GetFiles(_temp["out/deep"]));
    }

    [Fact]
    public void DeleteExtracted_only_touches_files_inside_the_folder()
    {
        string outside = _temp.Write("victim.txt", "v");
        _temp.Write("out/a.txt", "a");
        // False stands for both a refused name and a file that is not there; here the file exists,
        // so the next line checks that it survived.
        Assert.False(SafeExtraction.DeleteExtracted(_temp["out"], "../victim.txt"));
        Assert.True(File.Exists(outside));
        Assert.True(SafeExtraction.DeleteExtracted(_temp["out"], "a.txt"));
        // The same call gives false the second time because the file is already gone.
        Assert.False(SafeExtraction.DeleteExtracted(_temp["out"], "a.txt"));
    }

    [Fact]
    public void ExtractWith_puts_the_file_in_place_only_when_the_writer_succeeds()
    {
        string target = _temp["out"];
        using var zip = new ZipArchiveFile(TestArchive.Build("QN/a.qn"));
        Assert.True(SafeExtraction.ExtractWith(target, "QN/a.qn", stream => zip.ExportFile("QN/a.qn", stream)));
        Assert.Equal("content of QN/a.qn", File.ReadAllText(_temp["out/QN/a.qn"]));

        // Exporting a missing entry returns false, which ExtractWith passes on while the earlier
        // file stays.
        Assert.False(SafeExtraction.ExtractWith(target, "QN/a.qn", stream => zip.ExportFile("missing", stream)));
        Assert.Throws<InvalidDataException>(() => SafeExtraction.ExtractWith(target, "QN/a.qn", stream =>
        {
            // One byte is written before the failure, so a writer working directly on the
            // destination would have damaged it. The checks below want the old content and no
            // leftover file.
            stream.WriteByte(0);
            throw new InvalidDataException("damaged entry");
        }));
        Assert.Equal("content of QN/a.qn", File.ReadAllText(_temp["out/QN/a.qn"]));
        Assert.Single(Directory.GetFiles(_temp["out/QN"]));

        // The writer would report success, so the refusal can come only from the name.
        Assert.Throws<UnsafeEntryNameException>(() => SafeExtraction.ExtractWith(target, "../a.qn", _ => true));
        Assert.False(File.Exists(_temp["a.qn"]));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("sub/../../evil.txt")]
    [InlineData(@"..\evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("sub//evil.txt")]
    [InlineData("./evil.txt")]
    public void A_hostile_archive_entry_is_refused_while_its_neighbours_are_written(string hostileName)
    {
        // The hostile entry sits between two good ones, so "last/ok.txt" is written only if the
        // loop carries on after the refusal.
        using var zip = new ZipArchiveFile(TestArchive.Build("first.txt", hostileName, "last/ok.txt"));
        var refused = new List<string>();
        zip.ListFile(null, entry =>
        {
            try
            {
                // Reading by name gives null for a name the archive class refuses, so the bytes
                // are fetched by index; otherwise the entry would never reach the check in
                // ExtractTo.
                SafeExtraction.ExtractTo(zip.ReadFile(entry.Name) ?? zip.ReadFile((int)entry.Index)!, _temp["out"], entry.Name);
            }
            catch (UnsafeEntryNameException e)
            {
                // Caught inside the callback, because ListFile lets an exception through and would
                // stop at this entry.
                refused.Add(e.EntryName);
            }
        });
        Assert.Equal([hostileName], refused);
        // Lists the whole temporary folder, not just "out", so a file that escaped by one level
        // would appear here.
        string[] written = [.. Directory.GetFiles(_temp.Root, "*", SearchOption.AllDirectories).Select(p => p.Replace('\\', '/')).Order()];
        Assert.Equal([_temp["out/first.txt"], _temp["out/last/ok.txt"]], written);
    }
}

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
        Assert.True(SafeExtraction.TryResolve(target, entryName, out string path, out string reason), reason);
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
        Assert.False(SafeExtraction.TryResolve(_temp["out"], entryName, out string path, out string reason));
        Assert.Equal("", path);
        Assert.Contains(reasonPart, reason, StringComparison.Ordinal);
        var failure = Assert.Throws<UnsafeEntryNameException>(() => SafeExtraction.Resolve(_temp["out"], entryName));
        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_target_folder_given_with_a_trailing_separator_or_relative_parts_works_the_same()
    {
        Directory.CreateDirectory(_temp["out"]);
        Assert.True(SafeExtraction.TryResolve(_temp["out"] + "/", "a.txt", out string withSlash, out _));
        Assert.True(SafeExtraction.TryResolve(_temp["x/../out"], "a.txt", out string dotted, out _));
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
        Assert.False(File.Exists(_temp["evil.txt"]));

        using var content = new MemoryStream("again"u8.ToArray());
        SafeExtraction.ExtractTo(content, target, "deep/a.txt");
        Assert.Equal("again", File.ReadAllText(written));
        Assert.Single(Directory.GetFiles(_temp["out/deep"]));
    }

    [Fact]
    public void DeleteExtracted_only_touches_files_inside_the_folder()
    {
        string outside = _temp.Write("victim.txt", "v");
        _temp.Write("out/a.txt", "a");
        Assert.False(SafeExtraction.DeleteExtracted(_temp["out"], "../victim.txt"));
        Assert.True(File.Exists(outside));
        Assert.True(SafeExtraction.DeleteExtracted(_temp["out"], "a.txt"));
        Assert.False(SafeExtraction.DeleteExtracted(_temp["out"], "a.txt"));
    }
}

/*
 * Checks the path helpers that work on text alone and do not touch the disk: joining, cutting
 * parents, relative paths, file names and the checks on names. Tables of inputs pin the exact
 * result, including the odd ones. A path that cannot be handled gives null, except in
 * GetParentPath, which reports through a callback and returns its input.
 */
using Kiln.Util.Paths;

namespace Kiln.Util.Tests.Paths;

public sealed class PathTextTests
{
    /// <summary>
    /// One slash is added whatever the parts contain, so "a/" and "b" give "a//b". Null counts as
    /// empty, and an empty right side still leaves the slash.
    /// </summary>
    [Theory]
    [InlineData("a", "b", "a/b")]
    [InlineData("a/", "b", "a//b")]
    [InlineData("a", "/b", "a//b")]
    [InlineData(null, "b", "/b")]
    [InlineData("a", "", "a/")]
    [InlineData("a", null, "a/")]
    public void Combine_joins_with_one_separator_and_changes_nothing_else(string? left, string? right, string expected) =>
        Assert.Equal(expected, PathText.Combine(left, right));

    /// <summary>
    /// Characters are replaced one for one, so the doubled separator stays doubled.
    /// </summary>
    [Fact]
    public void Normalize_turns_backslashes_into_slashes() =>
        Assert.Equal("a/b//c", PathText.Normalize(@"a\b/\c"));

    /// <summary>
    /// Each level cuts at the last slash. A trailing slash counts as a piece of its own, so "a/b/"
    /// loses only that slash. Zero and negative levels cut nothing, and "/a" is cut down to an
    /// empty string without counting as a failure.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", 1, "a/b")]
    [InlineData("a/b/c", 2, "a")]
    [InlineData("a/b/", 1, "a/b")]
    [InlineData("a/b", 0, "a/b")]
    [InlineData("a/b", -3, "a/b")]
    [InlineData("/a", 1, "")]
    public void GetParentPath_cuts_pieces_from_the_end(string path, int level, string expected)
    {
        var failures = new List<string>();
        Assert.Equal(expected, PathText.GetParentPath(path, level, failures.Add));
        Assert.Empty(failures);
    }

    /// <summary>
    /// For "a/b" and level 2 the first cut leaves "a", where no slash remains. The result is then
    /// the whole input and not the partial "a", and the callback is called once.
    /// </summary>
    [Theory]
    [InlineData("abc", 1)]
    [InlineData("a/b", 2)]
    [InlineData("/a", 2)]
    public void GetParentPath_without_enough_separators_reports_and_keeps_the_path(string path, int level)
    {
        var failures = new List<string>();
        Assert.Equal(path, PathText.GetParentPath(path, level, failures.Add));
        Assert.Equal([$"can't get parent path, path={path}, level={level}"], failures);
    }

    /// <summary>
    /// The root has to stand at the start, and its length plus one is cut off. "a/b" cuts four
    /// characters and leaves "c/d.txt"; "a/b/" cuts five, which takes the "c" as well. If nothing
    /// follows the root, the result is null.
    /// </summary>
    [Theory]
    [InlineData("a/b", "a/b/c/d.txt", "c/d.txt")]
    [InlineData("a/b/", "a/b/c/d.txt", "/d.txt")]
    [InlineData("a/b", "c/a/b/d", null)]
    [InlineData("a/b", "", null)]
    [InlineData("a/b", null, null)]
    [InlineData("a/b", "a/b", null)]
    public void GetRelativePath_takes_what_follows_the_root_and_its_separator(string root, string? path, string? expected) =>
        Assert.Equal(expected, PathText.GetRelativePath(root, path));

    /// <summary>
    /// In "Assets/ui" the last slash stands before "ui", so there is no range to take and the
    /// result is null, as for a root that is not found.
    /// </summary>
    [Theory]
    [InlineData("ui", "Assets/ui/main/a.txt", "ui/main")]
    [InlineData("ui", "Assets/ui", null)]
    [InlineData("ui", "Assets/x/a.txt", null)]
    public void GetRelativeDir_starts_at_the_root_and_ends_before_the_last_separator(string root, string path, string? expected) =>
        Assert.Equal(expected, PathText.GetRelativeDir(root, path));

    /// <summary>
    /// Only the last dot starts an extension, so "b.c.txt" becomes "b.c". A dot at the very start
    /// does not count, which keeps ".cfg" whole. The backslash separates only when the third
    /// argument is true.
    /// </summary>
    [Theory]
    [InlineData("a/b.txt", true, false, "b")]
    [InlineData("a/b.txt", false, false, "b.txt")]
    [InlineData(".cfg", true, false, ".cfg")]
    [InlineData("a/b.c.txt", true, false, "b.c")]
    [InlineData("plain", true, false, "plain")]
    [InlineData(@"a\b.txt", false, false, @"a\b.txt")]
    [InlineData(@"a\b.txt", false, true, "b.txt")]
    [InlineData(@"x/a\b.txt", true, true, "b")]
    public void GetFileName_takes_the_last_piece(string path, bool withoutExtension, bool splitAtBackslash, string expected) =>
        Assert.Equal(expected, PathText.GetFileName(path, withoutExtension, splitAtBackslash));

    /// <summary>
    /// An accepted name comes back unchanged, with its spaces and backslashes. For the check, the
    /// name is split at both separators and each piece is judged without its spaces, so "a/ . /b"
    /// is refused. Empty text is accepted, but an empty piece beside a separator is not.
    /// </summary>
    [Theory]
    [InlineData("a/b.txt", "a/b.txt")]
    [InlineData(" a/b.txt ", " a/b.txt ")]
    [InlineData(@"a\b", @"a\b")]
    [InlineData("", "")]
    [InlineData(null, null)]
    [InlineData("a//b", null)]
    [InlineData("/a", null)]
    [InlineData("a/", null)]
    [InlineData("a/../b", null)]
    [InlineData("./a", null)]
    [InlineData("a/ . /b", null)]
    [InlineData(@"a\..\b", null)]
    public void CheckAndNormalizeFileName_refuses_dot_and_empty_pieces(string? name, string? expected) =>
        Assert.Equal(expected, PathText.CheckAndNormalizeFileName(name));

    /// <summary>
    /// Spaces and separators are trimmed from the end before one slash is added, and inner
    /// backslashes stay. A leading slash is not trimmed, so "/a" is refused, and "//" has nothing
    /// left. Unlike the file name check, empty text gives null here.
    /// </summary>
    [Theory]
    [InlineData("a/b", "a/b/")]
    [InlineData("a/b//", "a/b/")]
    [InlineData(@"a\b", @"a\b/")]
    [InlineData("  a/b \\ ", "a/b/")]
    [InlineData("./a", null)]
    [InlineData("/a", null)]
    [InlineData("", null)]
    [InlineData("//", null)]
    [InlineData(null, null)]
    [InlineData("a/../b", null)]
    public void CheckAndNormalizePathName_trims_and_appends_one_separator(string? name, string? expected) =>
        Assert.Equal(expected, PathText.CheckAndNormalizePathName(name));
}

/*
 * Checks the file and folder helpers on real files: creating, listing, copying and moving. Each
 * test works in its own temporary folder, which Dispose releases, and looks at the disk afterwards
 * instead of at return values. Most care goes to the edge cases: existing targets, missing
 * sources, a file or folder used as its own target, and empty folders.
 */
using Kiln.Tests.Shared;
using Kiln.Util.Paths;

namespace Kiln.Util.Tests.Paths;

public sealed class FileTreeTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// A trailing slash must not matter: both forms end with the same folder.
    /// </summary>
    [Theory]
    [InlineData("x/y/z")]
    [InlineData("x/y/z/")]
    public void CreateDirectoryRecursively_makes_every_missing_level(string relative)
    {
        // Only the first level exists beforehand, so y and z both have to be made by the call.
        Directory.CreateDirectory(_temp["x"]);
        FileTree.CreateDirectoryRecursively(_temp[relative]);
        Assert.True(Directory.Exists(_temp["x/y/z"]));
    }

    [Fact]
    public void CreateDirectoryRecursively_on_an_existing_folder_keeps_its_content()
    {
        _temp.Write("a/keep.txt", "k");
        FileTree.CreateDirectoryRecursively(_temp["a"]);
        Assert.True(File.Exists(_temp["a/keep.txt"]));
    }

    /// <summary>
    /// The folder exists afterwards in both cases; the flag decides only whether the file in it
    /// survives.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void CheckAndCreateDirectory_empties_an_existing_folder_only_when_asked(bool overwrite, bool fileStays)
    {
        _temp.Write("d/f.txt", "f");
        FileTree.CheckAndCreateDirectory(_temp["d"], overwrite);
        Assert.True(Directory.Exists(_temp["d"]));
        Assert.Equal(fileStays, File.Exists(_temp["d/f.txt"]));
    }

    [Fact]
    public void GetFiles_lists_the_tree_with_slash_separators()
    {
        _temp.Write("s/a.txt", "a");
        _temp.Write("s/sub/b.txt", "b");
        _temp.Write("s/sub/c.bin", "c");
        Assert.Equal([_temp["s/a.txt"]], FileTree.GetFiles(_temp["s"], "*.txt", SearchOption.TopDirectoryOnly));
        // The order of a listing is not part of the contract, so both sides are sorted before they
        // are compared.
        Assert.Equal(
            new[] { _temp["s/a.txt"], _temp["s/sub/b.txt"] }.Order(),
            FileTree.GetFiles(_temp["s"], "*.txt", SearchOption.AllDirectories).Order());
        Assert.Equal([_temp["s/sub"]], FileTree.GetDirectories(_temp["s"], "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void CopyFile_makes_the_destination_folder_and_refuses_to_replace_without_overwrite()
    {
        string source = _temp.Write("src.txt", "new");
        // Neither "deep" nor "deep/er" exists yet, so the copy has to create both. The two flags
        // are overwrite and skipSelfCopy.
        FileTree.CopyFile(source, _temp["deep/er/dst.txt"], false, false);
        Assert.Equal("new", File.ReadAllText(_temp["deep/er/dst.txt"]));

        string existing = _temp.Write("old.txt", "old");
        Assert.Throws<IOException>(() => FileTree.CopyFile(source, existing, false, false));
        // The refused copy must leave the old content in place, not a truncated or half-written
        // file.
        Assert.Equal("old", File.ReadAllText(existing));

        FileTree.CopyFile(source, existing, true, false);
        Assert.Equal("new", File.ReadAllText(existing));
    }

    [Fact]
    public void CopyFile_onto_itself_is_skipped_only_when_asked()
    {
        string file = _temp.Write("self.txt", "s");
        FileTree.CopyFile(file, file, true, skipSelfCopy: true);
        Assert.Equal("s", File.ReadAllText(file));
        // Without the skip the copy is attempted, and it fails although overwriting is allowed.
        Assert.ThrowsAny<IOException>(() => FileTree.CopyFile(file, file, true, skipSelfCopy: false));
    }

    [Fact]
    public void CopyFiles_reproduces_the_tree_and_replaces_existing_files()
    {
        _temp.Write("from/a.txt", "a");
        _temp.Write("from/sub/b.txt", "b");
        // The copy is driven by files, so a folder without any has no counterpart in the target.
        Directory.CreateDirectory(_temp["from/empty"]);
        _temp.Write("to/a.txt", "stale");
        // No overwrite flag is passed, yet the stale to/a.txt is replaced; the last argument is
        // the one for skipping self copies.
        FileTree.CopyFiles(_temp["from"], _temp["to"], "*", SearchOption.AllDirectories, false);
        Assert.Equal("a", File.ReadAllText(_temp["to/a.txt"]));
        Assert.Equal("b", File.ReadAllText(_temp["to/sub/b.txt"]));
        Assert.False(Directory.Exists(_temp["to/empty"]));
    }

    /// <summary>
    /// Without overwrite the move is given up quietly, where CopyFile would throw: the target keeps
    /// "old" and the source stays. With overwrite the target becomes "new" and the source is gone.
    /// </summary>
    [Theory]
    [InlineData(false, "old", true)]
    [InlineData(true, "new", false)]
    public void MoveFile_onto_an_existing_file(bool overwrite, string destinationContent, bool sourceStays)
    {
        string source = _temp.Write("m/src.txt", "new");
        string dest = _temp.Write("m/dst.txt", "old");
        FileTree.MoveFile(source, dest, overwrite);
        Assert.Equal(destinationContent, File.ReadAllText(dest));
        Assert.Equal(sourceStays, File.Exists(source));
    }

    [Fact]
    public void MoveFile_of_a_missing_source_or_onto_itself_does_nothing()
    {
        FileTree.MoveFile(_temp["none.txt"], _temp["x/y.txt"], true);
        // The missing source is noticed before the target folder is made, so no empty "x" is left
        // behind.
        Assert.False(Directory.Exists(_temp["x"]));
        string file = _temp.Write("same.txt", "s");
        // Overwrite is set, so a move that deleted its target first would lose the file here.
        FileTree.MoveFile(file, file, true);
        Assert.Equal("s", File.ReadAllText(file));
    }

    [Fact]
    public void MoveFiles_moves_the_files_and_leaves_the_folders()
    {
        _temp.Write("p/QN/a.qn", "a");
        _temp.Write("p/QN/lib/b.qn", "b");
        FileTree.MoveFiles(_temp["p/QN"], _temp["data/QN"], "*", SearchOption.AllDirectories);
        Assert.Equal("b", File.ReadAllText(_temp["data/QN/lib/b.qn"]));
        // Only files are moved: the source keeps its folders, now empty, and a caller who wants
        // them gone has to delete them.
        Assert.True(Directory.Exists(_temp["p/QN/lib"]));
        Assert.Empty(Directory.GetFiles(_temp["p/QN"], "*", SearchOption.AllDirectories));

        // Moving a tree onto itself has to leave its files where they are.
        FileTree.MoveFiles(_temp["data/QN"], _temp["data/QN"], "*", SearchOption.AllDirectories);
        Assert.True(File.Exists(_temp["data/QN/a.qn"]));
    }
}

/*
 * Runs the same path calls through the boot, host and resource classes and pins where they agree
 * and where they part: the log level of a failed parent path, the backslash as a separator, and a
 * copy onto itself. Each test gets a new engine world, which records log lines, and a new
 * temporary folder for its files. Both are released in Dispose.
 */
using Kiln.Tests.Shared;
using KilnEngine;

namespace Kiln.Util.Tests.Copies;

/// <summary>The three path classes share their rules and keep their own differences.</summary>
[Collection(EngineCollection.Name)]
public sealed class PathUtilCopyTests : IDisposable
{
    private readonly EngineWorld _world = new();
    private readonly TempFolder _temp = new();

    public void Dispose()
    {
        _temp.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void A_failed_parent_path_is_an_error_for_the_boot_and_host_and_an_ordinary_line_for_resources()
    {
        Assert.Equal("abc", HotUpdate.PathUtil.GetParentPath("abc", 1));
        Assert.Equal("abc", Client.Util.PathUtil.GetParentPath("abc", 1));
        Assert.Equal("abc", PRYMResource.Runtime.PathUtil.GetParentPath("abc", 1));
        // "abc" has no separator to cut at, so each copy returns it unchanged and logs this line.
        // Two copies log it as an error, the resource copy as plain information.
        const string line = "can't get parent path, path=abc, level=1";
        Assert.Equal([line, line], _world.Of(LogType.Error));
        Assert.Equal([line], _world.Of(LogType.Info));
    }

    /// <summary>
    /// For x/a\b.txt the boot and host cut after the slash and drop ".txt", leaving a\b. The
    /// resource copy cuts again at the backslash and leaves b.
    /// </summary>
    [Theory]
    [InlineData(@"a\b.txt", false, @"a\b.txt", "b.txt")]
    [InlineData(@"x/a\b.txt", true, @"a\b", "b")]
    [InlineData("a/b.c.txt", true, "b.c", "b.c")]
    public void Only_the_resource_copy_splits_file_names_at_the_backslash(string path, bool withoutExtension, string bootAndHost, string resources)
    {
        Assert.Equal(bootAndHost, HotUpdate.PathUtil.GetFileName(path, withoutExtension));
        Assert.Equal(bootAndHost, Client.Util.PathUtil.GetFileName(path, withoutExtension));
        Assert.Equal(resources, PRYMResource.Runtime.PathUtil.GetFileName(path, withoutExtension));
    }

    [Fact]
    public void Only_the_resource_copy_skips_a_copy_onto_itself()
    {
        string file = _temp.Write("self.txt", "s");
        PRYMResource.Runtime.PathUtil.CopyFile(file, file, true);
        // Allowing overwrite does not help here: the copy still reaches the file system, which
        // refuses a file as its own target.
        Assert.ThrowsAny<IOException>(() => HotUpdate.PathUtil.CopyFile(file, file, true));
        Assert.ThrowsAny<IOException>(() => Client.Util.PathUtil.CopyFile(file, file, true));
        Assert.Equal("s", File.ReadAllText(file));
    }

    [Fact]
    public void Resource_extras_copy_safely_name_folders_and_digest_files()
    {
        // A missing source folder is passed over without an exception, and the target folder is
        // not created either.
        PRYMResource.Runtime.PathUtil.SafeCopyFiles(_temp["none"], _temp["to"], "*", SearchOption.AllDirectories);
        Assert.False(Directory.Exists(_temp["to"]));
        _temp.Write("from/ui/a.txt", "abc");
        PRYMResource.Runtime.PathUtil.SafeCopyFiles(_temp["from"], _temp["to"], "*", SearchOption.AllDirectories);
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", PRYMResource.Runtime.PathUtil.ComputeMd5(_temp["to/ui/a.txt"]));
        Assert.Equal("ui/main", PRYMResource.Runtime.PathUtil.GetRelativeDir("ui", "Assets/ui/main/a.txt"));
    }

    [Fact]
    public void Boot_moves_of_a_script_patch_keep_relative_paths()
    {
        _temp.Write("patch/QN/lib/x.qn", "x");
        HotUpdate.PathUtil.MoveFiles(_temp["patch/QN"], _temp["data/QN"], "*", SearchOption.AllDirectories);
        Assert.Equal("x", File.ReadAllText(_temp["data/QN/lib/x.qn"]));
        Assert.Equal("a/b/", HotUpdate.PathUtil.CheckAndNormalizePathName("a/b//"));
        Assert.Null(PRYMResource.Runtime.PathUtil.CheckAndNormalizeFileName("a/../b"));
    }
}

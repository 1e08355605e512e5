/*
 * Runs the boot's and the resource module's archive wrappers over small archives built by
 * TestArchive. The tests cover lookup, listing, writing and deleting, and pin the refusals: null
 * for a path with ".." or a negative index, and an exception for deleting a directory.
 */
using System.Text;
using Kiln.Util.Tests.Archives;

namespace Kiln.Util.Tests.Copies;

/// <summary>The boot's and the resource module's archive wrappers behave the same.</summary>
public sealed class ZipFileExCopyTests
{
    [Fact]
    public void Boot_copy_reads_lists_and_writes_through_its_own_entry_type()
    {
        using var zip = new HotUpdate.ZipFileEx(TestArchive.Build("patch/", "patch/QN/a.qn", "Bundle/b.kiln3d"));
        Assert.True(zip.IsOpen);
        Assert.Equal(3, zip.Count);
        Assert.True(zip.ExistDirectory("patch"));
        // The entry was stored as patch/QN/a.qn, so this read shows that lookup ignores case.
        Assert.Equal("content of patch/QN/a.qn", Encoding.UTF8.GetString(zip.ReadFile("PATCH/qn/A.QN")!));
        HotUpdate.ZipEntryInfo first = zip[0];
        Assert.Equal(("patch/", true, false, 0L), (first.Name, first.IsDirectory, first.IsFile, first.Index));
        var files = new List<string?>();
        zip.ListFile("", info =>
        {
            if (info.IsFile)
            {
                files.Add(info.Name);
            }
        });
        // Listing from the empty path covers the whole archive and also reports the directory
        // entry "patch/", which the IsFile test above filters out.
        Assert.Equal(["patch/QN/a.qn", "Bundle/b.kiln3d"], files);
        zip.WriteFile("c.txt", "c", Encoding.UTF8);
        Assert.Equal(1, zip.GetFileInfo("C.TXT")!.RawSize);
        Assert.Null(zip.GetFileInfo("../c.txt"));
        Assert.Throws<NotSupportedException>(() => zip.DeleteDirectory("patch"));
    }

    [Fact]
    public void Resource_copy_behaves_the_same()
    {
        using var zip = new PRYMResource.Runtime.ZipFileEx(TestArchive.Build("ui/", "ui/x.png", "uiother/x.png", "a.txt"));
        // The path matches whole folder names: "uiother/x.png" begins with "ui" too but is not
        // listed.
        Assert.Equal(["ui/", "ui/x.png"], Names(zip, "ui"));
        Assert.Equal(["a.txt"], zip.ListFile(".", "txt"));
        Assert.Null(zip.ReadFile(-1));
        Assert.Null(zip.GetPathInfo("ui/../ui"));
        zip.DeleteFile("A.TXT");
        Assert.False(zip.ExistFile("a.txt"));
    }

    private static List<string?> Names(PRYMResource.Runtime.ZipFileEx zip, string path)
    {
        var names = new List<string?>();
        zip.ListFile(path, info => names.Add(info.Name));
        return names;
    }
}

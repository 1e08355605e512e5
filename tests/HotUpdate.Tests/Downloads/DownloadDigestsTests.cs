/*
 * Checks that a process reset also drops remembered file digests: it stores MD5 and SHA-256 values
 * for a path, resets, and expects both lookups to answer null.
 */
using Kiln.Tests.Shared;

namespace HotUpdate.Tests.Downloads;

/// <summary>The digests the downloader keeps for files it wrote whole belong to the process-wide reset.</summary>
[Collection(Support.EngineCollection.Name)]
public sealed class DownloadDigestsTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose()
    {
        // Digests outlive the test object, so they are cleared here too.
        FreshProcess.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void The_one_reset_forgets_the_digests_of_files_written_before_it()
    {
        FreshProcess.Reset();
        string path = _folder.Write("patch.zip", "archive");
        DownloadDigests.Remember(path, [1, 2, 3], [4, 5, 6]);
        Assert.Equal([1, 2, 3], DownloadDigests.Md5Of(path));

        FreshProcess.Reset();

        Assert.Null(DownloadDigests.Md5Of(path));
        Assert.Null(DownloadDigests.Sha256Of(path));
    }
}

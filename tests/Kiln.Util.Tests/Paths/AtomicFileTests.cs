/*
 * Checks that AtomicFile.Write passes on an exception from its callback, even after a byte was
 * written, and leaves the stored file as the only one in the folder.
 */
using Kiln.Tests.Shared;
using Kiln.Util.Paths;

namespace Kiln.Util.Tests.Paths;

public sealed class AtomicFileTests
{
    [Fact]
    public void A_failed_write_keeps_the_stored_file_and_leaves_no_temporary_file()
    {
        using var temp = new TempFolder();
        string file = temp.Write("stored.txt", "stored");
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(file, stream =>
        {
            stream.WriteByte(1);
            throw new InvalidOperationException("cut short");
        }));
        Assert.Equal("stored", File.ReadAllText(file));
        // Separators are unified because GetFiles may return backslashes.
        Assert.Equal([file], Directory.GetFiles(temp.Root).Select(p => p.Replace('\\', '/')));
    }
}

/*
 * Feeds ZipArchiveFile and SafeExtraction with archives and folders that break a rule, and checks
 * both the exception and its message. Limits, duplicate names and negative sizes are caught by the
 * constructor; an understated size shows only when the entry is read; symbolic links are caught at
 * extraction. TestArchive makes the bytes, and Understated then alters the headers of a finished
 * archive.
 */
using System.Buffers.Binary;
using Kiln.Tests.Shared;
using Kiln.Util.Archives;

namespace Kiln.Util.Tests.Archives;

/// <summary>Archives made to hurt: each is refused with a reason before it can put the wrong bytes on disk.</summary>
public sealed class HostileArchiveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Each row holds a label for the failure text, a builder run inside the test, the limits
    /// (bytes first, then entries) and a part of the expected message. The limit rows go just one
    /// over: 3 entries against 2, and 100 bytes against 99.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, ExtractionLimits?, string> Refused => new()
    {
        { "two names differing in case", () => TestArchive.Build("a.txt", "A.txt"), null, "twice" },
        { "the same name twice", () => TestArchive.Build("dir/a.txt", "dir/a.txt"), null, "twice" },
        { "more entries than allowed", () => TestArchive.Build("a", "b", "c"), new ExtractionLimits(1 << 20, 2), "3 entries, more than the 2" },
        { "more bytes than allowed", () => TestArchive.Build(("big", new string('x', 100))), new ExtractionLimits(99, 10), "more than the 99 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_archive_past_its_limits_or_with_duplicate_names_is_refused_when_opened(string what, Func<byte[]> build, ExtractionLimits? limits, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => new ZipArchiveFile(build(), limits));

        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Theory]
    [InlineData(-10_000L)]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    public void A_negative_zip64_size_is_refused_instead_of_lowering_the_total_under_the_cap(long declared)
    {
        // 9,000 bytes in the second entry against a cap of 1,000: the first entry's negative size would
        // bring the running total back under the cap.
        byte[] zip = TestArchive.Zip64(("neg.bin", new byte[4], declared), ("big.bin", new byte[9_000], 9_000));
        var limits = new ExtractionLimits(1_000, 10);

        var error = Assert.Throws<InvalidDataException>(() => new ZipArchiveFile(zip, limits));

        // The message matters here: with -1 the total would be 8,999 and the cap would refuse the
        // archive anyway, so only the text shows that the sign was the reason.
        Assert.Contains("\"neg.bin\" with a negative size", error.Message);
        // The same archive without the hostile entry is refused by the cap itself.
        Assert.Contains("more than the 1000 bytes", Assert.Throws<InvalidDataException>(
            () => new ZipArchiveFile(TestArchive.Zip64(("big.bin", new byte[9_000], 9_000)), limits)).Message);
    }

    [Fact]
    public void An_entry_that_understates_its_size_is_refused_and_nothing_is_written()
    {
        // Both headers now say 400 while the data still unpacks to 1,000 bytes. They agree with
        // each other, so the archive opens and the mismatch comes out on reading.
        byte[] zip = Understated(TestArchive.Build(("a.txt", new string('y', 1000))), 400);
        using var archive = new ZipArchiveFile(zip);

        var error = Assert.Throws<InvalidDataException>(() => archive.ReadFile("a.txt"));
        Assert.Contains("does not match the size and checksum", error.Message);

        // The exception from the writer passes through ExtractWith, and no file may be left under
        // the final name.
        Assert.Throws<InvalidDataException>(() => SafeExtraction.ExtractWith(_temp.Root, "a.txt", stream => archive.ExportFile("a.txt", stream)));
        Assert.False(File.Exists(Path.Combine(_temp.Root, "a.txt")));
    }

    [Fact]
    public void Extraction_never_writes_through_a_link_inside_the_target_folder()
    {
        string outside = Directory.CreateDirectory(Path.Combine(_temp.Root, "outside")).FullName;
        string target = Directory.CreateDirectory(Path.Combine(_temp.Root, "target")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(target, "out"), outside);
        // The link's destination does not exist, so writing through it would create victim.txt and
        // the empty-folder check below would notice.
        File.CreateSymbolicLink(Path.Combine(target, "file.txt"), Path.Combine(outside, "victim.txt"));

        // Here the link is a folder in the middle of the path; in the next call it is the last
        // piece itself.
        var folder = Assert.Throws<UnsafeEntryNameException>(() => SafeExtraction.ExtractTo("x"u8, target, "out/x.txt"));
        var file = Assert.Throws<UnsafeEntryNameException>(() => SafeExtraction.ExtractTo("x"u8, target, "file.txt"));

        Assert.Contains("symbolic link", folder.Message);
        Assert.Contains("symbolic link", file.Message);
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }

    /// <summary>Rewrites the first entry's uncompressed size in its local and central headers.</summary>
    private static byte[] Understated(byte[] zip, int size)
    {
        // A ZIP local header keeps the uncompressed size at offset 22, and the first header starts
        // at byte 0.
        BinaryPrimitives.WriteInt32LittleEndian(zip.AsSpan(22), size);
        // Searches backwards from where an end record without a comment starts (22 bytes long) to
        // the nearest central record, whose size field is at offset 24. That is the last record,
        // so it belongs to the first entry only in a single-entry archive.
        for (int i = zip.Length - 22; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) == 0x02014b50)
            {
                BinaryPrimitives.WriteInt32LittleEndian(zip.AsSpan(i + 24), size);
                break;
            }
        }
        return zip;
    }
}

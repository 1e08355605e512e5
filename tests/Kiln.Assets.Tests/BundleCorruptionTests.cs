/*
 * Feeds damaged bundles to BundleReader and checks that each one ends in a BundleLoadException
 * whose message names the source and the problem. Damage that fits in a few bytes is made by
 * cutting or patching a valid sample, while RawBundle builds tables with inconsistent contents. A
 * second test repeats a truncation through real files, synchronously and asynchronously, and adds
 * a missing file.
 */
using Kiln.Tests.Shared;
using KilnEngine;

namespace Kiln.Assets.Tests;

public class BundleCorruptionTests
{
    /// <summary>
    /// The valid baseline for the RawBundle rows: kind 3, offset 0 and length 4 exactly fill a
    /// 4-byte payload area, so the error comes from whatever else the row changes.
    /// </summary>
    private static readonly RawBundle.Entry[] OneText = [new("a.txt", 3, 0, 4)];

    /// <summary>
    /// Each row holds a label, a factory that builds the bytes and offset when the test runs, and a
    /// part of the expected message. Patched numbers are little-endian: FF FF FF 7F at index 12
    /// makes a table length of 2,147,483,647. In the overflow row, offset 1 plus ulong.MaxValue
    /// wraps to 0, so a plain end-of-entry sum would look as if it fitted into the 4 bytes.
    /// </summary>
    public static TheoryData<string, Func<(byte[] Bytes, long Offset)>, string> Cases => new()
    {
        { "truncated in the preamble", () => (SampleBundles.Bytes()[..10], 0), "truncated: 10 bytes" },
        { "truncated in the table", () => (SampleBundles.Bytes()[..30], 0), "truncated: the table needs" },
        { "truncated in the payloads", () => (SampleBundles.Bytes()[..^3], 0), "truncated: the payloads need" },
        { "empty file", () => ([], 0), "offset 0 is past the end of the file (0 bytes)" },
        { "bad magic", () => (Flip(SampleBundles.Bytes(), 0), 0), "not a bundle at offset 0 (bad magic)" },
        { "header present, read at 0", () => (SampleBundles.Bytes(header: true), 0), "the file has a header: read it at offset 12" },
        { "no header, read at 12", () => (SampleBundles.Bytes(), 12), "the file has no header: read it at offset 0" },
        { "offset past the end", () => (SampleBundles.Bytes(), 100_000), "offset 100000 is past the end of the file" },
        { "negative offset", () => (SampleBundles.Bytes(), -1), "negative offset -1" },
        { "another version", () => (Patch(SampleBundles.Bytes(), 8, 2, 0), 0), "format version 2, this engine reads version 1" },
        { "unknown flags", () => (Patch(SampleBundles.Bytes(), 10, 1), 0), "unknown flags" },
        { "absurd table length", () => (Patch(SampleBundles.Bytes(), 12, 0xFF, 0xFF, 0xFF, 0x7F), 0), "exceeds the limit" },
        { "absurd payload length", () => (Patch(SampleBundles.Bytes(), 16, 0, 0, 0, 0, 0, 0, 0, 0x10), 0), "exceeds the limit" },
        { "bundle depends on itself", () => (RawBundle.Build("a", ["a"], OneText, 4), 0), "lists itself as a dependency" },
        { "dependency listed twice", () => (RawBundle.Build("a", ["b", "b"], OneText, 4), 0), "listed twice" },
        { "unknown asset kind", () => (RawBundle.Build("a", [], [new("a.txt", 99, 0, 4)], 4), 0), "unknown kind 99" },
        { "entry past the payloads", () => (RawBundle.Build("a", [], [new("a.txt", 3, 2, 4)], 4), 0), "outside the 4-byte payload area" },
        { "entry length overflowing", () => (RawBundle.Build("a", [], [new("a.txt", 3, 1, ulong.MaxValue)], 4), 0), "outside the 4-byte payload area" },
        { "entry listed twice", () => (RawBundle.Build("a", [], [OneText[0], OneText[0]], 4), 0), "listed twice" },
        { "entry count beyond the table", () => (RawBundle.Build("a", [], OneText, 4, entryCount: 1_000_000), 0), "cannot fit" },
        { "empty bundle name", () => (RawBundle.Build("", [], OneText, 4), 0), "bundle name is empty" },
        { "name not UTF-8", () => (RawBundle.Build("a", [], OneText, 4, nameBytes: [0xC3, 0x28]), 0), "not valid UTF-8" },
        { "bytes after the last entry", () => (RawBundle.Build("a", [], OneText, 4, extraTableBytes: [1, 2]), 0), "2 unexpected bytes" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damaged_bundle_is_a_clear_error(string what, Func<(byte[] Bytes, long Offset)> make, string expected)
    {
        var (bytes, offset) = make();

        var error = Assert.Throws<BundleLoadException>(() => BundleReader.Read(bytes, offset, "damaged.kiln3d"));

        // The message must start with the name passed to Read; the row's label is shown if it does
        // not.
        Assert.True(error.Message.StartsWith("damaged.kiln3d: ", StringComparison.Ordinal), what);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Files_fail_the_same_way_sync_and_async_and_a_missing_file_says_so()
    {
        using var folder = new TempFolder();
        // Dropping the last byte leaves preamble and table whole, so the shortage shows up at the
        // payloads.
        var truncated = folder.Write("t.kiln3d", SampleBundles.Bytes()[..^1]);

        Assert.Contains("truncated", Assert.Throws<BundleLoadException>(() => BundleReader.ReadFile(truncated, 0)).Message);
        Assert.Contains("truncated", (await Assert.ThrowsAsync<BundleLoadException>(() => BundleReader.ReadFileAsync(truncated, 0))).Message);
        Assert.EndsWith("no such file", Assert.Throws<BundleLoadException>(() => BundleReader.ReadFile(folder["none.kiln3d"], 0)).Message);
    }

    /// <summary>
    /// Inverts all eight bits of one byte, so the value is certain to differ. It changes the array
    /// it is given and returns that same array, for use inside an expression.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        bytes[index] ^= 0xFF;
        return bytes;
    }

    /// <summary>
    /// Overwrites bytes from the index on, in place, and leaves the length as it was. The values
    /// must fit before the end of the array, or CopyTo throws.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int index, params byte[] values)
    {
        values.CopyTo(bytes, index);
        return bytes;
    }
}

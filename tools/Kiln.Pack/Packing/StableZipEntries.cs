using System.IO.Compression;

namespace Kiln.Pack.Packing;

/// <summary>Zip entries that carry a fixed time stamp, so archives of equal content are byte for byte equal.</summary>
internal static class StableZipEntries
{
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Adds the file at <paramref name="sourcePath"/> as the entry <paramref name="name"/>.</summary>
    public static void AddFile(ZipArchive zip, string name, string sourcePath)
    {
        using var target = Open(zip, name);
        using var source = File.OpenRead(sourcePath);
        source.CopyTo(target);
    }

    public static void AddBytes(ZipArchive zip, string name, ReadOnlySpan<byte> bytes)
    {
        using var target = Open(zip, name);
        target.Write(bytes);
    }

    private static Stream Open(ZipArchive zip, string name)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        return entry.Open();
    }
}

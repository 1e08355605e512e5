using Kiln.Util.Archives;

namespace HotUpdate;

/// <summary>
/// One open ZIP archive: reading, exporting, listing, writing and deleting entries by name, with
/// the names checked first. Lookups by name ignore letter case; every change is committed at once.
/// </summary>
public sealed class ZipFileEx : ZipFileExCore<ZipEntryInfo>
{
    /// <summary>Opens the archive at <paramref name="path"/>, or creates an empty one there when missing and <paramref name="autoCreate"/> is set.</summary>
    public ZipFileEx(string path, bool autoCreate)
        : base(path, autoCreate)
    {
    }

    public ZipFileEx(byte[] fileBytes)
        : base(fileBytes)
    {
    }

    public ZipFileEx(Stream stream)
        : base(stream)
    {
    }

    protected override ZipEntryInfo Describe(ZipEntryRecord record) => new(record);
}

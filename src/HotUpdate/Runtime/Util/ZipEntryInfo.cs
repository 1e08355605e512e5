using Kiln.Util.Archives;

namespace HotUpdate;

/// <summary>Describes one entry of a <see cref="ZipFileEx"/> archive.</summary>
public sealed class ZipEntryInfo : ZipEntryInfoCore
{
    internal ZipEntryInfo(ZipEntryRecord? entry)
        : base(entry)
    {
    }
}

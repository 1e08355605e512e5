using System.IO.Compression;

namespace Kiln.Util.Archives;

/// <summary>A snapshot of one archive entry's central-directory record.</summary>
public sealed class ZipEntryRecord
{
    internal ZipEntryRecord(ZipArchiveEntry entry, int index)
    {
        Name = entry.FullName;
        RawSize = entry.Length;
        Size = entry.CompressedLength;
        Comment = entry.Comment;
        ModifiedTime = entry.LastWriteTime.DateTime;
        Index = index;
    }

    /// <summary>The name inside the archive; a folder entry's name ends in "/".</summary>
    public string Name { get; }

    /// <summary>The uncompressed size in bytes.</summary>
    public long RawSize { get; }

    /// <summary>The compressed size in bytes.</summary>
    public long Size { get; }

    public bool IsDirectory => Name.EndsWith('/') || Name.EndsWith('\\');

    public bool IsFile => !IsDirectory;

    public string Comment { get; }

    public DateTime ModifiedTime { get; }

    /// <summary>The position in the archive's central directory, from 0.</summary>
    public long Index { get; }
}

namespace Kiln.Util.Archives;

/// <summary>
/// What each module's <c>ZipEntryInfo</c> says about one archive entry; the modules' classes only
/// name the type their own <c>ZipFileEx</c> hands out.
/// </summary>
public abstract class ZipEntryInfoCore
{
    private readonly ZipEntryRecord? _entry;

    protected ZipEntryInfoCore(ZipEntryRecord? entry) => _entry = entry;

    /// <summary>The name inside the archive, with "/" separators; a folder entry's name ends in "/".</summary>
    public string? Name => _entry?.Name;

    /// <summary>The uncompressed size in bytes.</summary>
    public long RawSize => _entry?.RawSize ?? 0;

    /// <summary>The compressed size in bytes.</summary>
    public long Size => _entry?.Size ?? 0;

    public bool IsFile => _entry?.IsFile ?? false;

    public bool IsDirectory => _entry?.IsDirectory ?? false;

    public string? Comment => _entry?.Comment;

    public DateTime ModifiedTime => _entry?.ModifiedTime ?? default;

    /// <summary>The position in the archive's central directory, from 0.</summary>
    public long Index => _entry?.Index ?? -1;
}

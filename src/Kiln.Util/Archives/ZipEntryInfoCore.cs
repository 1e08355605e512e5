namespace Kiln.Util.Archives;

/// <summary>
/// What each module's <c>ZipEntryInfo</c> says about one archive entry; the modules' classes only
/// name the type their own <c>ZipFileEx</c> hands out.
/// </summary>
public abstract class ZipEntryInfoCore
{
    private readonly ZipEntryRecord? entry;

    protected ZipEntryInfoCore(ZipEntryRecord? entry) => this.entry = entry;

    /// <summary>The name inside the archive, with "/" separators; a folder entry's name ends in "/".</summary>
    public string? Name => entry?.Name;

    /// <summary>The uncompressed size in bytes.</summary>
    public long RawSize => entry?.RawSize ?? 0;

    /// <summary>The compressed size in bytes.</summary>
    public long Size => entry?.Size ?? 0;

    public bool IsFile => entry?.IsFile ?? false;

    public bool IsDirectory => entry?.IsDirectory ?? false;

    public string? Comment => entry?.Comment;

    public DateTime ModifiedTime => entry?.ModifiedTime ?? default;

    /// <summary>The position in the archive's central directory, from 0.</summary>
    public long Index => entry?.Index ?? -1;
}

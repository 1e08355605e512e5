using System.Text;

namespace Kiln.Util.Archives;

/// <summary>
/// One open ZIP archive: reading, exporting, listing, writing and deleting entries by name, with
/// the names checked first. Lookups by name ignore letter case; every change is committed at once.
/// Each module's <c>ZipFileEx</c> derives from it and only says which entry type it hands out.
/// </summary>
public abstract class ZipFileExCore<TEntry> : IDisposable
    where TEntry : ZipEntryInfoCore
{
#pragma warning disable IDE1006 // the zip module's own field name
    private readonly ZipArchiveFile internalZipFile;
#pragma warning restore IDE1006

    /// <summary>Opens the archive at <paramref name="path"/>, or creates an empty one there when missing and <paramref name="autoCreate"/> is set.</summary>
    protected ZipFileExCore(string path, bool autoCreate) => internalZipFile = new ZipArchiveFile(path, autoCreate);

    protected ZipFileExCore(byte[] fileBytes) => internalZipFile = new ZipArchiveFile(fileBytes);

    protected ZipFileExCore(Stream stream) => internalZipFile = new ZipArchiveFile(stream);

    public bool IsOpen => internalZipFile.IsOpen;

    public long Count => internalZipFile.Count;

    /// <summary>The path the archive was opened or created with.</summary>
    public string? Name => internalZipFile.Name;

    public TEntry this[int index] => Describe(internalZipFile.EntryAt(index));

    public void Dispose()
    {
        internalZipFile.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The entry's content; -1 gives null.</summary>
    public byte[]? ReadFile(int index) => internalZipFile.ReadFile(index);

    /// <summary>The named entry's content, or null for a refused or missing name.</summary>
    public byte[]? ReadFile(string? fileName) => internalZipFile.ReadFile(fileName);

    /// <summary>Copies the named entry into <paramref name="stream"/> (neither flushed nor closed); false when there is no such entry.</summary>
    public bool ExportFile(string? fileName, Stream stream) => internalZipFile.ExportFile(fileName, stream);

    public void WriteFile(string? fileName, byte[] fileBytes) => internalZipFile.WriteFile(fileName, fileBytes);

    public void WriteFile(string? fileName, string fileContent, Encoding encoding) =>
        internalZipFile.WriteFile(fileName, fileContent, encoding);

    public void DeleteFile(string? fileName) => internalZipFile.DeleteFile(fileName);

    public TEntry? GetFileInfo(string? fileName) => DescribeFound(internalZipFile.GetFileInfo(fileName));

    public bool ExistFile(string? name) => internalZipFile.ExistFile(name);

    /// <summary>Calls <paramref name="callbackFunc"/> for every entry at or below <paramref name="path"/>; null, "", "/" and "." mean every entry.</summary>
    public void ListFile(string? path, Action<TEntry> callbackFunc) =>
        internalZipFile.ListFile(path, record => callbackFunc(Describe(record)));

    /// <summary>The names at or below <paramref name="path"/> whose extension (without its dot) is <paramref name="format"/>.</summary>
    public List<string> ListFile(string? path, string format) => internalZipFile.ListFile(path, format);

    public void AssureDirectory(string? dirPath) => internalZipFile.AssureDirectory(dirPath);

    public bool ExistDirectory(string? path) => internalZipFile.ExistDirectory(path);

    public TEntry? GetPathInfo(string? path) => DescribeFound(internalZipFile.GetPathInfo(path));

    /// <summary>Always throws: folders are not deleted with their content.</summary>
    public void DeleteDirectory(string path) => internalZipFile.DeleteDirectory(path);

    /// <summary>The module's own description of the entry.</summary>
    protected abstract TEntry Describe(ZipEntryRecord record);

    private TEntry? DescribeFound(ZipEntryRecord? record) => record is null ? null : Describe(record);
}

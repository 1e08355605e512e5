using System.IO.Compression;
using System.Text;
using Kiln.Util.Paths;

namespace Kiln.Util.Archives;

/// <summary>
/// One open ZIP archive with reading, exporting, listing, writing and deleting of entries by name.
/// Names are checked before they are used; lookups by name ignore letter case. Every write, delete
/// and folder step is one update of its own, committed at once.
/// </summary>
public sealed class ZipArchiveFile : IDisposable
{
    private readonly string? _path;
    private readonly Stream? _stream;
    private readonly bool _ownsStream;
    private ZipArchive? _archive;
    private Dictionary<string, int>? _index;
    private readonly ExtractionLimits _limits = ExtractionLimits.Default;

    /// <summary>
    /// Opens the archive at <paramref name="path"/>; with <paramref name="autoCreate"/> a missing file
    /// is created as an empty archive first.
    /// </summary>
    public ZipArchiveFile(string path, bool autoCreate, ExtractionLimits? limits = null)
    {
        _limits = limits ?? ExtractionLimits.Default;
        if (autoCreate && !File.Exists(path))
        {
            AtomicFile.Write(path, stream =>
            {
                using var empty = new ZipArchive(stream, ZipArchiveMode.Create, true);
            });
        }
        _path = path;
        _archive = OpenFileForReading();
    }

    /// <summary>Opens an archive held in memory; updates change this object's own copy of the bytes.</summary>
    public ZipArchiveFile(byte[] fileBytes, ExtractionLimits? limits = null)
    {
        _limits = limits ?? ExtractionLimits.Default;
        var memory = new MemoryStream();
        memory.Write(fileBytes);
        memory.Position = 0;
        _stream = memory;
        _ownsStream = true;
        _archive = Checked(new ZipArchive(memory, ZipArchiveMode.Read, true));
    }

    /// <summary>Opens an archive read from the stream; updates need a writable, seekable stream.</summary>
    public ZipArchiveFile(Stream stream, ExtractionLimits? limits = null)
    {
        _limits = limits ?? ExtractionLimits.Default;
        _stream = stream;
        _archive = Checked(new ZipArchive(stream, ZipArchiveMode.Read, true));
    }

    /// <summary>
    /// Refuses an archive past the limits, or with two entries whose names differ at most in case or in the
    /// separator: a lookup by name would silently take the first.
    /// </summary>
    private ZipArchive Checked(ZipArchive archive)
    {
        var entries = archive.Entries;
        if (entries.Count > _limits.MaxEntries)
        {
            archive.Dispose();
            throw new InvalidDataException($"the archive {Name} holds {entries.Count} entries, more than the {_limits.MaxEntries} allowed");
        }
        long total = 0;
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in entries)
        {
            // A ZIP64 record can declare a negative size, which would lower the running total and let the
            // entries after it inflate past the cap.
            if (entry.Length < 0 || entry.CompressedLength < 0)
            {
                archive.Dispose();
                throw new InvalidDataException($"the archive {Name} holds the entry \"{entry.FullName}\" with a negative size");
            }
            // Compared before adding, so sizes near the largest a 64-bit length allows cannot wrap the total.
            if (entry.Length > _limits.MaxTotalBytes - total)
            {
                archive.Dispose();
                throw new InvalidDataException($"the archive {Name} unpacks to more than the {_limits.MaxTotalBytes} bytes allowed");
            }
            total += entry.Length;
            if (!names.Add(PathText.Normalize(entry.FullName)))
            {
                archive.Dispose();
                throw new InvalidDataException($"the archive {Name} holds the entry \"{entry.FullName}\" twice (names differing only in case count as one)");
            }
        }
        return archive;
    }

    /// <summary>Copies the entry's content and refuses it when its real length or CRC-32 is not what it declares.</summary>
    private static void CopyChecked(ZipArchiveEntry entry, Stream destination, int bufferSize)
    {
        var crc = new System.IO.Hashing.Crc32();
        long length = 0;
        using Stream content = entry.Open();
        var buffer = new byte[bufferSize];
        int read;
        while ((read = content.Read(buffer)) > 0)
        {
            length += read;
            if (length > entry.Length)
                throw new InvalidDataException($"the archive entry \"{entry.FullName}\" is longer than the {entry.Length} bytes it declares");
            crc.Append(buffer.AsSpan(0, read));
            destination.Write(buffer, 0, read);
        }
        if (length != entry.Length || crc.GetCurrentHashAsUInt32() != entry.Crc32)
            throw new InvalidDataException($"the archive entry \"{entry.FullName}\" does not match the size and checksum it declares");
    }

    public bool IsOpen => true;

    /// <summary>The path the archive was opened with, the file name of a file stream, otherwise null.</summary>
    public string? Name => _path ?? (_stream as FileStream)?.Name;

    public long Count => Archive.Entries.Count;

    public void Dispose()
    {
        _archive?.Dispose();
        _archive = null;
        if (_ownsStream)
        {
            _stream?.Dispose();
        }
    }

    /// <summary>The record of the entry at <paramref name="index"/>; an index outside the archive throws.</summary>
    public ZipEntryRecord EntryAt(int index) => new(Archive.Entries[index], index);

    /// <summary>The index of the first entry whose name equals <paramref name="name"/> ignoring case, or -1.</summary>
    public int FindIndex(string name)
    {
        // Built once per opening: a scan per lookup made unpacking an archive of many entries cost their square.
        if (_index is null)
        {
            var entries = Archive.Entries;
            _index = new Dictionary<string, int>(entries.Count, StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < entries.Count; i++)
            {
                _index.TryAdd(entries[i].FullName, i);
            }
        }
        return _index.TryGetValue(name, out int index) ? index : -1;
    }

    /// <summary>The content of the entry at <paramref name="index"/>; -1 gives null.</summary>
    public byte[]? ReadFile(int index)
    {
        if (index == -1)
        {
            return null;
        }
        using var buffer = new MemoryStream();
        CopyChecked(Archive.Entries[index], buffer, 16 * 1024);
        return buffer.ToArray();
    }

    /// <summary>The content of the named entry, or null for a refused or missing name.</summary>
    public byte[]? ReadFile(string? fileName)
    {
        string? name = PathText.CheckAndNormalizeFileName(fileName);
        return string.IsNullOrEmpty(name) ? null : ReadFile(FindIndex(name));
    }

    /// <summary>Copies the named entry's content into <paramref name="stream"/>; false when there is no such entry.</summary>
    public bool ExportFile(string? fileName, Stream stream)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            return false;
        }
        int index = FindIndex(fileName);
        if (index < 0)
        {
            return false;
        }
        CopyChecked(Archive.Entries[index], stream, 128 * 1024);
        return true;
    }

    /// <summary>Adds (or replaces) the named entry with the bytes; a refused name does nothing.</summary>
    public void WriteFile(string? fileName, byte[] fileBytes)
    {
        string? name = PathText.CheckAndNormalizeFileName(fileName);
        if (string.IsNullOrEmpty(name))
        {
            return;
        }
        Update(archive =>
        {
            RemoveAll(archive, name);
            using Stream target = archive.CreateEntry(name).Open();
            target.Write(fileBytes);
        });
    }

    /// <summary>Adds (or replaces) the named entry with the encoded text.</summary>
    public void WriteFile(string? fileName, string fileContent, Encoding encoding) =>
        WriteFile(fileName, encoding.GetBytes(fileContent));

    /// <summary>Deletes the named entry; a refused or missing name does nothing.</summary>
    public void DeleteFile(string? fileName)
    {
        string? name = PathText.CheckAndNormalizeFileName(fileName);
        if (string.IsNullOrEmpty(name) || FindIndex(name) < 0)
        {
            return;
        }
        Update(archive => RemoveAll(archive, name));
    }

    /// <summary>The record of the named entry, or null.</summary>
    public ZipEntryRecord? GetFileInfo(string? fileName)
    {
        string? name = PathText.CheckAndNormalizeFileName(fileName);
        return string.IsNullOrEmpty(name) ? null : RecordOf(name);
    }

    public bool ExistFile(string? name) => GetFileInfo(name)?.IsFile == true;

    /// <summary>
    /// Calls <paramref name="callback"/> for every entry at or below <paramref name="path"/>, in archive
    /// order; null, "", "/" and "." select every entry.
    /// </summary>
    public void ListFile(string? path, Action<ZipEntryRecord> callback)
    {
        bool all = string.IsNullOrEmpty(path) || path == "/" || path == ".";
        var entries = Archive.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (all || IsChildOrSelf(path!, entries[i].FullName))
            {
                callback(new ZipEntryRecord(entries[i], i));
            }
        }
    }

    /// <summary>Names at or below <paramref name="path"/> whose last "."-piece equals <paramref name="format"/>.</summary>
    public List<string> ListFile(string? path, string format)
    {
        var names = new List<string>();
        ListFile(path, record =>
        {
            string[] pieces = record.Name.Split('.');
            if (pieces[^1] == format)
            {
                names.Add(record.Name);
            }
        });
        return names;
    }

    /// <summary>Adds a folder entry for the folder and each of its ancestors, one commit per level.</summary>
    public void AssureDirectory(string? dirPath)
    {
        string? checkedPath = PathText.CheckAndNormalizePathName(dirPath);
        if (string.IsNullOrEmpty(checkedPath))
        {
            return;
        }
        string running = "";
        foreach (string piece in checkedPath.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries))
        {
            running += piece;
            string folderName = running + "/";
            if (FindIndex(folderName) < 0)
            {
                Update(archive => archive.CreateEntry(folderName));
            }
            running += "/";
        }
    }

    public bool ExistDirectory(string? path) => GetPathInfo(path)?.IsDirectory == true;

    /// <summary>The record of the folder entry for <paramref name="path"/> (looked up with a trailing "/"), or null.</summary>
    public ZipEntryRecord? GetPathInfo(string? path)
    {
        string? name = PathText.CheckAndNormalizePathName(path);
        return string.IsNullOrEmpty(name) ? null : RecordOf(name);
    }

    /// <summary>Folder entries are never deleted with their content.</summary>
    public void DeleteDirectory(string path) => throw new NotSupportedException("Zip文件夹不支持删除目录操作。");

    /// <summary>True when both texts are set and <paramref name="checkPath"/> is <paramref name="path"/> or lies below it.</summary>
    public static bool IsChildOrSelf(string? path, string? checkPath)
    {
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(checkPath))
        {
            return false;
        }
        if (path == checkPath)
        {
            return true;
        }
        if (checkPath.Length < path.Length || !checkPath.StartsWith(path, StringComparison.Ordinal))
        {
            return false;
        }
        if (path.EndsWith('/') || path.EndsWith('\\'))
        {
            return true;
        }
        return checkPath.Length > path.Length && checkPath[path.Length] is '/' or '\\';
    }

    private ZipArchive Archive => _archive ?? throw new ObjectDisposedException(nameof(ZipArchiveFile));

    private ZipEntryRecord? RecordOf(string name)
    {
        int index = FindIndex(name);
        return index < 0 ? null : new ZipEntryRecord(Archive.Entries[index], index);
    }

    private static void RemoveAll(ZipArchive archive, string name)
    {
        foreach (ZipArchiveEntry old in archive.Entries
                     .Where(e => string.Equals(e.FullName, name, StringComparison.OrdinalIgnoreCase)).ToList())
        {
            old.Delete();
        }
    }

    private ZipArchive OpenFileForReading()
    {
        var file = new FileStream(_path!, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return Checked(new ZipArchive(file, ZipArchiveMode.Read, false));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // The read-mode archive is closed for the update and opened again on the committed content.
    private void Update(Action<ZipArchive> change)
    {
        Archive.Dispose();
        _archive = null;
        _index = null;
        try
        {
            if (_path is not null)
            {
                using var file = new FileStream(_path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                using var updating = new ZipArchive(file, ZipArchiveMode.Update, false);
                change(updating);
            }
            else
            {
                if (!_stream!.CanWrite || !_stream.CanSeek)
                {
                    throw new NotSupportedException("the archive's stream cannot be written");
                }
                _stream.Position = 0;
                using (var updating = new ZipArchive(_stream, ZipArchiveMode.Update, true))
                {
                    change(updating);
                }
            }
        }
        finally
        {
            if (_path is not null)
            {
                _archive = OpenFileForReading();
            }
            else
            {
                _stream!.Position = 0;
                _archive = new ZipArchive(_stream, ZipArchiveMode.Read, true);
            }
        }
    }
}

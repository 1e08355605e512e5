namespace Kiln.Util.Paths;

/// <summary>
/// Writes a file through a temporary file beside it and a rename, so a failed write never leaves
/// a half-written file in place of the one already stored.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes the bytes as the whole file, replacing it. <paramref name="durable"/> puts the content and the
    /// rename on the disk before returning, so a power cut leaves the old file or the new one.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool durable = false) =>
        Replace(path, bytes, static (stream, content) => stream.Write(content), durable);

    /// <summary>Lets <paramref name="write"/> fill the file's new content, then puts it in place.</summary>
    public static void Write(string path, Action<Stream> write) =>
        Replace(path, write, static (stream, fill) => fill(stream), false);

    /// <summary>
    /// True for the name of a temporary file this class writes (".name.xxxxxxxx.tmp"): one that is still there
    /// belongs to a write a killed process never finished, and may be deleted.
    /// </summary>
    public static bool IsTemporaryName(string fileName) =>
        fileName.Length > 14 && fileName[0] == '.' && fileName.EndsWith(".tmp", StringComparison.Ordinal)
        && fileName[^13] == '.' && !fileName.AsSpan(fileName.Length - 12, 8).ContainsAnyExcept("0123456789abcdef");

    private delegate void Filler<TContent>(Stream stream, TContent content)
        where TContent : allows ref struct;

    private static void Replace<TContent>(string path, TContent content, Filler<TContent> fill, bool durable)
        where TContent : allows ref struct
    {
        string temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite))
            {
                fill(stream, content);
                if (durable)
                {
                    DiskFlush.File(stream);
                }
            }
            File.Move(temp, path, true);
            if (durable)
            {
                DiskFlush.Folder(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static string TempPathFor(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

using System.Collections.Concurrent;

namespace HotUpdate;

/// <summary>
/// The digests of files the downloader wrote whole, kept with the length and write time the file had
/// then: a check of the same, unchanged file takes them instead of reading it again. A file that has
/// changed since (or gone) is read as any other.
/// </summary>
internal static class DownloadDigests
{
    private static readonly ConcurrentDictionary<string, Entry> Entries = new(StringComparer.Ordinal);

    /// <summary>Records the digests of the file as it is now.</summary>
    public static void Remember(string path, byte[] md5, byte[] sha256)
    {
        var file = new FileInfo(path);
        Entries[file.FullName] = new Entry(file.Length, file.LastWriteTimeUtc, md5, sha256);
    }

    /// <summary>The MD5 recorded for the file, when the file is still as it was then.</summary>
    public static byte[]? Md5Of(string path) => Current(path)?.Md5;

    /// <summary>The SHA-256 recorded for the file, when the file is still as it was then.</summary>
    public static byte[]? Sha256Of(string path) => Current(path)?.Sha256;

    /// <summary>Forgets everything recorded (the process-wide reset).</summary>
    public static void Clear() => Entries.Clear();

    private static Entry? Current(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (Entries.TryGetValue(file.FullName, out Entry? entry))
            {
                if (file.Exists && file.Length == entry.Length && file.LastWriteTimeUtc == entry.WrittenUtc)
                {
                    return entry;
                }
                Entries.TryRemove(file.FullName, out _);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
        return null;
    }

    private sealed record Entry(long Length, DateTime WrittenUtc, byte[] Md5, byte[] Sha256);
}

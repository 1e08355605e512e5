using Kiln.Util.Paths;

namespace Kiln.Util.Archives;

/// <summary>
/// The one gate between an archive entry's name and the disk: every place that writes entries into
/// a folder resolves the target here. "\" counts as "/"; absolute names, drive letters, ".", ".."
/// and empty pieces are refused, and so is anything that resolves outside the target folder or would be written
/// through a symbolic link already inside it.
/// </summary>
public static class SafeExtraction
{
    /// <summary>
    /// Resolves the entry's file below <paramref name="targetDir"/>. On refusal gives false, an empty
    /// path and the reason.
    /// </summary>
    public static bool TryResolve(string targetDir, string? entryName, out string fullPath, out string reason)
    {
        fullPath = "";
        reason = Check(entryName);
        if (reason.Length > 0)
        {
            return false;
        }
        string root = Path.GetFullPath(targetDir);
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        string candidate = Path.GetFullPath(Path.Combine(root, PathText.Normalize(entryName!)));
        if (!candidate.StartsWith(rootWithSeparator, PathComparison))
        {
            reason = "it resolves outside the target folder";
            return false;
        }
        if (LinkOnTheWay(rootWithSeparator, candidate) is { } link)
        {
            reason = $"the symbolic link {link} is on its way, and extraction never writes through a link";
            return false;
        }
        fullPath = candidate;
        return true;
    }

    /// <summary>The first existing folder or file between the target folder and the entry's file that is a link.</summary>
    private static string? LinkOnTheWay(string rootWithSeparator, string candidate)
    {
        string[] pieces = candidate[rootWithSeparator.Length..].Split(Path.DirectorySeparatorChar);
        string path = rootWithSeparator.TrimEnd(Path.DirectorySeparatorChar);
        foreach (string piece in pieces)
        {
            path = Path.Combine(path, piece);
            var info = new FileInfo(path);
            if (!info.Exists && !Directory.Exists(path)) return null;
            if (info.LinkTarget != null) return path;
        }
        return null;
    }

    /// <summary>Resolves the entry's file below <paramref name="targetDir"/> or throws <see cref="UnsafeEntryNameException"/>.</summary>
    public static string Resolve(string targetDir, string? entryName)
    {
        if (!TryResolve(targetDir, entryName, out string fullPath, out string reason))
        {
            throw new UnsafeEntryNameException(entryName ?? "", reason);
        }
        return fullPath;
    }

    /// <summary>
    /// Writes <paramref name="content"/> as the entry's file below <paramref name="targetDir"/>,
    /// creating its folders, through a temporary file so a failed copy leaves the old file in place.
    /// Throws <see cref="UnsafeEntryNameException"/> for a refused name. Gives the path written.
    /// </summary>
    public static string ExtractTo(Stream content, string targetDir, string entryName)
    {
        string target = Resolve(targetDir, entryName);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        AtomicFile.Write(target, stream => content.CopyTo(stream, 128 * 1024));
        return target;
    }

    /// <summary>Writes <paramref name="bytes"/> as the entry's file below <paramref name="targetDir"/>; see <see cref="ExtractTo(Stream, string, string)"/>.</summary>
    public static string ExtractTo(ReadOnlySpan<byte> bytes, string targetDir, string entryName)
    {
        string target = Resolve(targetDir, entryName);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        AtomicFile.WriteAllBytes(target, bytes);
        return target;
    }

    /// <summary>
    /// Lets <paramref name="writeContent"/> fill the entry's file below <paramref name="targetDir"/>
    /// (for example through an archive's export into a stream). The file is put in place only when
    /// it gives true and raises nothing; otherwise an existing file stays as it was. Throws
    /// <see cref="UnsafeEntryNameException"/> for a refused name. Gives what the writer gave.
    /// </summary>
    public static bool ExtractWith(string targetDir, string entryName, Func<Stream, bool> writeContent)
    {
        string target = Resolve(targetDir, entryName);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        bool written = false;
        try
        {
            AtomicFile.Write(target, stream =>
            {
                written = writeContent(stream);
                if (!written)
                {
                    throw new EntryNotWrittenException();
                }
            });
        }
        catch (EntryNotWrittenException)
        {
        }
        return written;
    }

    /// <summary>
    /// Deletes the entry's file below <paramref name="targetDir"/> when it is there; a refused name
    /// touches nothing. Gives true when a file was deleted.
    /// </summary>
    public static bool DeleteExtracted(string targetDir, string? entryName)
    {
        if (!TryResolve(targetDir, entryName, out string target, out _) || !File.Exists(target))
        {
            return false;
        }
        File.Delete(target);
        return true;
    }

    private sealed class EntryNotWrittenException : Exception;

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static string Check(string? entryName)
    {
        if (string.IsNullOrEmpty(entryName))
        {
            return "the name is empty";
        }
        if (entryName.Contains('\0', StringComparison.Ordinal))
        {
            return "the name holds a NUL character";
        }
        string name = PathText.Normalize(entryName);
        if (name.StartsWith('/'))
        {
            return "the name is absolute";
        }
        if (name.Length >= 2 && char.IsAsciiLetter(name[0]) && name[1] == ':')
        {
            return "the name starts with a drive letter";
        }
        foreach (string piece in name.Split('/'))
        {
            string p = piece.Trim();
            if (p.Length == 0)
            {
                return "the name holds an empty piece";
            }
            if (p == "..")
            {
                return "the name climbs to a parent folder";
            }
            if (p == ".")
            {
                return "the name holds a \".\" piece";
            }
        }
        return "";
    }
}

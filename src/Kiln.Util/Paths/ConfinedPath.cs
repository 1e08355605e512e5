namespace Kiln.Util.Paths;

/// <summary>
/// Paths that scripts and downloaded content hand the host. Every link on the way is followed first; the real
/// place must then lie inside the writable data folder, or for reads also inside the packed folder (the caller names
/// both, <see cref="ConfinedFolders"/>), and a file
/// must be a regular file (never a pipe, a device or a socket, whose opening may block or read the machine's own
/// state). A refused path is a <see cref="ConfinedPathException"/> naming the path and the reason.
/// </summary>
public static class ConfinedPath
{
    const int MaxLinks = 40;

    /// <summary>The real path of a regular file to read, inside the data folder or the packed folder.</summary>
    public static string FileToRead(string path, ConfinedFolders folders) => RegularFile(path, Inside(path, folders, forWrite: false));

    /// <summary>The real path of a folder to read from (which need not exist yet), inside the data folder or the packed folder.</summary>
    public static string FolderToRead(string path, ConfinedFolders folders) => Inside(path, folders, forWrite: false);

    /// <summary>Whether the path is a regular file to read inside the data folder or the packed folder.</summary>
    public static bool IsFileToRead(string path, ConfinedFolders folders, out string real, out string reason)
    {
        try
        {
            real = FileToRead(path, folders);
            reason = "";
            return true;
        }
        catch (ConfinedPathException e)
        {
            real = "";
            reason = e.Reason;
            return false;
        }
    }

    /// <summary>The path with every symbolic link on the way followed (links to links too, up to a bound), made absolute.</summary>
    public static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full) ?? "/";
        int links = 0;
        var pending = new LinkedList<string>(full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        while (pending.First is { } first)
        {
            string piece = first.Value;
            pending.RemoveFirst();
            if (piece == ".")
            {
                continue;
            }
            if (piece == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, piece);
            // One question per piece: a file's link target reads a folder's too, and a missing piece has none.
            if (new FileInfo(next).LinkTarget is not { } target)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
            {
                throw new ConfinedPathException(path, $"more than {MaxLinks} links are on its way");
            }
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? current;
            }
            var node = pending.First;
            foreach (string part in target.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            {
                if (node is null)
                {
                    pending.AddLast(part);
                }
                else
                {
                    pending.AddBefore(node, part);
                }
            }
        }
        return current;
    }

    static string Inside(string path, ConfinedFolders folders, bool forWrite)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal))
        {
            throw new ConfinedPathException(path ?? "", "it is empty or holds a NUL character");
        }
        string real = RealPath(path);
        foreach (string root in Roots(folders, forWrite))
        {
            if (real == root || real.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                return real;
            }
        }
        throw new ConfinedPathException(path, real == Path.GetFullPath(path)
            ? (forWrite ? "it lies outside the data folder" : "it lies outside the data folder and the packed folder")
            : $"it leads to {real}, outside " + (forWrite ? "the data folder" : "the data folder and the packed folder"));
    }

    static string RegularFile(string path, string real)
    {
        if (!RegularFiles.Is(real))
        {
            throw new ConfinedPathException(path, File.Exists(real) || Directory.Exists(real) ? "it is not a regular file" : "there is no such file");
        }
        return real;
    }

    /// <summary>The real places of the folders, the data folder first.</summary>
    static IEnumerable<string> Roots(ConfinedFolders folders, bool forWrite)
    {
        if (folders.Data is { Length: > 0 } data)
        {
            yield return RealPath(data);
        }
        if (!forWrite && folders.Packed is { Length: > 0 } packed)
        {
            yield return RealPath(packed);
        }
    }
}

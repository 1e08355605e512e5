namespace Kiln.Util.Paths;

/// <summary>
/// Folder and file operations on "/"-separated paths. File-system failures reach the caller.
/// </summary>
public static class FileTree
{
    /// <summary>
    /// Creates the folder and every missing ancestor, walking up only to the first one that exists.
    /// </summary>
    public static void CreateDirectoryRecursively(string path)
    {
        var missing = new List<string>();
        string current = path;
        while (!Directory.Exists(current))
        {
            missing.Add(current);
            int separator = current.LastIndexOf('/');
            if (separator < 0)
            {
                break;
            }
            current = current[..separator];
        }
        for (int i = missing.Count - 1; i >= 0; i--)
        {
            // The walk of an absolute path ends on the empty text in front of the leading "/".
            if (missing[i].Length > 0)
            {
                Directory.CreateDirectory(missing[i]);
            }
        }
    }

    /// <summary>Creates the folder when missing; with <paramref name="overwrite"/> an existing one is emptied first.</summary>
    public static void CheckAndCreateDirectory(string path, bool overwrite)
    {
        if (Directory.Exists(path))
        {
            if (!overwrite)
            {
                return;
            }
            Directory.Delete(path, true);
        }
        CreateDirectoryRecursively(path);
    }

    /// <summary>Full paths, with "/" separators, of the files below the folder that match the pattern.</summary>
    public static List<string> GetFiles(string path, string pattern, SearchOption option) =>
        [.. Directory.GetFiles(path, pattern, option).Select(PathText.Normalize)];

    /// <summary>Full paths, with "/" separators, of the folders below the folder that match the pattern.</summary>
    public static List<string> GetDirectories(string path, string pattern, SearchOption option) =>
        [.. Directory.GetDirectories(path, pattern, option).Select(PathText.Normalize)];

    /// <summary>
    /// Copies a file, creating the destination's folder first. <paramref name="skipSelfCopy"/> makes a
    /// copy of a file onto its own path do nothing.
    /// </summary>
    public static void CopyFile(string sourceFile, string destFile, bool overwrite, bool skipSelfCopy)
    {
        EnsureParentFolder(destFile);
        if (skipSelfCopy && sourceFile == destFile)
        {
            return;
        }
        File.Copy(sourceFile, destFile, overwrite);
    }

    /// <summary>Copies every listed file below <paramref name="sourceDir"/> to the same relative path below <paramref name="destDir"/>.</summary>
    public static void CopyFiles(string sourceDir, string destDir, string pattern, SearchOption option, bool skipSelfCopy)
    {
        foreach (string file in GetFiles(sourceDir, pattern, option))
        {
            CopyFile(file, SameSpotBelow(destDir, sourceDir, file), true, skipSelfCopy);
        }
    }

    /// <summary>
    /// Moves a file. A missing source or a move onto itself does nothing; an existing destination
    /// is replaced only with <paramref name="overwrite"/>, otherwise both files stay.
    /// </summary>
    public static void MoveFile(string sourceFile, string destFile, bool overwrite)
    {
        if (!File.Exists(sourceFile) || sourceFile == destFile)
        {
            return;
        }
        EnsureParentFolder(destFile);
        if (File.Exists(destFile))
        {
            if (!overwrite)
            {
                return;
            }
            File.Delete(destFile);
        }
        File.Move(sourceFile, destFile);
    }

    /// <summary>Moves every listed file below <paramref name="sourceDir"/> to the same relative path below <paramref name="destDir"/>.</summary>
    public static void MoveFiles(string sourceDir, string destDir, string pattern, SearchOption option)
    {
        if (string.Equals(sourceDir, destDir, StringComparison.Ordinal))
        {
            return;
        }
        foreach (string file in GetFiles(sourceDir, pattern, option))
        {
            MoveFile(file, SameSpotBelow(destDir, sourceDir, file), true);
        }
    }

    /// <summary>The path below <paramref name="destDir"/> that <paramref name="file"/> has below <paramref name="sourceDir"/>.</summary>
    private static string SameSpotBelow(string destDir, string sourceDir, string file) =>
        PathText.Combine(destDir, PathText.GetRelativePath(sourceDir, file));

    private static void EnsureParentFolder(string file)
    {
        // A bare file name lives in the current folder: there is no parent to make.
        int separator = file.LastIndexOf('/');
        if (separator < 0)
        {
            return;
        }
        string parent = file[..separator];
        if (parent.Length > 0 && !Directory.Exists(parent))
        {
            CreateDirectoryRecursively(parent);
        }
    }
}

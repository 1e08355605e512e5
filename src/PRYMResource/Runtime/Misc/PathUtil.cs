using Kiln.Util.Digests;
using Kiln.Util.Paths;
using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>
/// Path and file operations on "/"-separated paths. Paths are joined and cut as given, never
/// folded or resolved; file-system failures reach the caller.
/// </summary>
public static class PathUtil
{
    /// <summary>Joins the two paths with "/"; a null part counts as the empty text.</summary>
    public static string Combine(string? path0, string? path1) => PathText.Combine(path0, path1);

    /// <summary>Turns every backslash into "/".</summary>
    public static string Normalize(string path) => PathText.Normalize(path);

    /// <summary>Creates the folder and every missing ancestor.</summary>
    public static void CreateDirectoryRecursively(string path) => FileTree.CreateDirectoryRecursively(path);

    /// <summary>Creates the folder when missing; with <paramref name="overwrite"/> an existing one is emptied first.</summary>
    public static void CheckAndCreateDirectory(string path, bool overwrite) => FileTree.CheckAndCreateDirectory(path, overwrite);

    /// <summary>Cuts <paramref name="level"/> pieces off the end; logs and gives the path back when it holds too few separators.</summary>
    public static string GetParentPath(string path, int level) => PathText.GetParentPath(path, level, message => Log.Info(message));

    /// <summary>The part of <paramref name="abspath"/> behind the root and its separator, or null when it does not start with the root.</summary>
    public static string? GetRelativePath(string rootpath, string? abspath) => PathText.GetRelativePath(rootpath, abspath);

    /// <summary>The folder part of <paramref name="abspath"/> from the first occurrence of the root on, or null.</summary>
    public static string? GetRelativeDir(string rootpath, string abspath) => PathText.GetRelativeDir(rootpath, abspath);

    /// <summary>The last piece of the path (split at "/" and the backslash), optionally without its extension.</summary>
    public static string GetFileName(string path, bool exclusive_ext) => PathText.GetFileName(path, exclusive_ext, true);

    /// <summary>Full paths, with "/" separators, of the matching files in the folder or its whole tree.</summary>
    public static List<string> GetFiles(string path, string pattern, SearchOption option) => FileTree.GetFiles(path, pattern, option);

    /// <summary>Full paths, with "/" separators, of the matching folders in the folder or its whole tree.</summary>
    public static List<string> GetDirectories(string path, string pattern, SearchOption option) => FileTree.GetDirectories(path, pattern, option);

    /// <summary>Copies a file, creating the destination's folder; a copy onto itself does nothing.</summary>
    public static void CopyFile(string sourceFile, string destFile, bool overwrite) => FileTree.CopyFile(sourceFile, destFile, overwrite, true);

    /// <summary>Copies the listed files below <paramref name="sourceDir"/> to the same relative paths below <paramref name="destDir"/>, replacing files.</summary>
    public static void CopyFiles(string sourceDir, string destDir, string pattern, SearchOption option) => FileTree.CopyFiles(sourceDir, destDir, pattern, option, true);

    /// <summary><see cref="CopyFiles"/> when the folder <paramref name="sourceDir"/> exists; otherwise nothing.</summary>
    public static void SafeCopyFiles(string sourceDir, string destDir, string pattern, SearchOption option)
    {
        if (Directory.Exists(sourceDir))
        {
            CopyFiles(sourceDir, destDir, pattern, option);
        }
    }

    /// <summary>Moves a file; a missing source, a move onto itself, or an existing destination without <paramref name="overwrite"/> does nothing.</summary>
    public static void MoveFile(string sourceFile, string destFile, bool overwrite) => FileTree.MoveFile(sourceFile, destFile, overwrite);

    /// <summary>Moves the listed files below <paramref name="sourceDir"/> to the same relative paths below <paramref name="destDir"/>.</summary>
    public static void MoveFiles(string sourceDir, string destDir, string pattern, SearchOption option) => FileTree.MoveFiles(sourceDir, destDir, pattern, option);

    /// <summary>The MD5 digest of the whole file as 32 lower-case hexadecimal digits.</summary>
    public static string ComputeMd5(string path) => Md5Hex.OfFile(path);

    /// <summary>Null or empty comes back as is; a name with a ".", ".." or empty piece gives null; any other name comes back untouched.</summary>
    public static string? CheckAndNormalizeFileName(string? path) => PathText.CheckAndNormalizeFileName(path);

    /// <summary>The folder name trimmed with one trailing "/", or null when a piece is ".", ".." or empty.</summary>
    public static string? CheckAndNormalizePathName(string? path) => PathText.CheckAndNormalizePathName(path);
}

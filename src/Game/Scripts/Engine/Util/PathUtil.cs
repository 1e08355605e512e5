using Kiln.Util.Paths;
using KilnEngine;

namespace Client.Util;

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
    public static string GetParentPath(string path, int level) => PathText.GetParentPath(path, level, message => Log.Error(message));

    /// <summary>The part of <paramref name="abspath"/> behind the root and its separator, or null when it does not start with the root.</summary>
    public static string? GetRelativePath(string rootpath, string? abspath) => PathText.GetRelativePath(rootpath, abspath);

    /// <summary>The last piece of the path (split at "/" only), optionally without its extension.</summary>
    public static string GetFileName(string path, bool exclusive_ext) => PathText.GetFileName(path, exclusive_ext, false);

    /// <summary>Full paths, with "/" separators, of the matching files in the folder or its whole tree.</summary>
    public static List<string> GetFiles(string path, string pattern, SearchOption option) => FileTree.GetFiles(path, pattern, option);

    /// <summary>Full paths, with "/" separators, of the matching folders in the folder or its whole tree.</summary>
    public static List<string> GetDirectories(string path, string pattern, SearchOption option) => FileTree.GetDirectories(path, pattern, option);

    /// <summary>Copies a file, creating the destination's folder; an existing destination needs <paramref name="overwrite"/>.</summary>
    public static void CopyFile(string sourceFile, string destFile, bool overwrite) => FileTree.CopyFile(sourceFile, destFile, overwrite, false);

    /// <summary>Copies the listed files below <paramref name="sourceDir"/> to the same relative paths below <paramref name="destDir"/>, replacing files.</summary>
    public static void CopyFiles(string sourceDir, string destDir, string pattern, SearchOption option) => FileTree.CopyFiles(sourceDir, destDir, pattern, option, false);
}

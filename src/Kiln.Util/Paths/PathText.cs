namespace Kiln.Util.Paths;

/// <summary>
/// Text operations on "/"-separated paths. Nothing here folds separators or resolves "." and "..":
/// the texts are joined and cut exactly as given.
/// </summary>
public static class PathText
{
    private static readonly char[] NameSeparators = ['/', '\\'];

    /// <summary>Joins two paths with one "/"; a null part counts as the empty text.</summary>
    public static string Combine(string? path0, string? path1) => (path0 ?? "") + "/" + (path1 ?? "");

    /// <summary>Turns every backslash into "/".</summary>
    public static string Normalize(string path) => path.Replace('\\', '/');

    /// <summary>
    /// Cuts <paramref name="level"/> trailing pieces off the path. When the path holds too few
    /// separators, <paramref name="onFailure"/> gets the message and the path comes back unchanged.
    /// </summary>
    public static string GetParentPath(string path, int level, Action<string>? onFailure)
    {
        if (level <= 0)
        {
            return path;
        }
        int position = path.Length;
        for (int i = 0; i < level; i++)
        {
            position = position > 0 ? path.LastIndexOf('/', position - 1) : -1;
            if (position < 0)
            {
                onFailure?.Invoke(string.Format(null, "can't get parent path, path={0}, level={1}", path, level));
                return path;
            }
        }
        return path[..position];
    }

    /// <summary>
    /// The part of <paramref name="abspath"/> behind the root and the separator that follows it, or
    /// null when the path does not start with the root (or holds nothing below it).
    /// </summary>
    public static string? GetRelativePath(string rootpath, string? abspath)
    {
        if (string.IsNullOrEmpty(abspath) || !abspath.StartsWith(rootpath, StringComparison.Ordinal))
        {
            return null;
        }
        int start = rootpath.Length + 1;
        return start <= abspath.Length ? abspath[start..] : null;
    }

    /// <summary>
    /// The folder part of <paramref name="abspath"/> from the first occurrence of the root on, or null
    /// when the root does not occur before the last separator.
    /// </summary>
    public static string? GetRelativeDir(string rootpath, string abspath)
    {
        int start = abspath.IndexOf(rootpath, StringComparison.Ordinal);
        if (start < 0)
        {
            return null;
        }
        int end = abspath.LastIndexOf('/');
        return end > start ? abspath[start..end] : null;
    }

    /// <summary>
    /// The last piece of the path, optionally without its extension (the last "." of the whole path,
    /// unless it is the first character).
    /// </summary>
    public static string GetFileName(string path, bool exclusiveExtension, bool splitAtBackslash)
    {
        if (exclusiveExtension)
        {
            int dot = path.LastIndexOf('.');
            if (dot > 0)
            {
                path = path[..dot];
            }
        }
        int separator = path.LastIndexOf('/');
        if (splitAtBackslash)
        {
            separator = Math.Max(separator, path.LastIndexOf('\\'));
        }
        return separator >= 0 ? path[(separator + 1)..] : path;
    }

    /// <summary>
    /// Checks a file name inside an archive: null or empty comes back as is; a name with a piece that
    /// is ".", ".." or empty gives null; any other name comes back exactly as passed in.
    /// </summary>
    public static string? CheckAndNormalizeFileName(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return path;
        }
        return HasBadPiece(path.Trim()) ? null : path;
    }

    /// <summary>
    /// Checks a folder name inside an archive and gives it back trimmed with one trailing "/", or null
    /// when a piece is ".", ".." or empty.
    /// </summary>
    public static string? CheckAndNormalizePathName(string? path)
    {
        if (path is null)
        {
            return null;
        }
        string trimmed = path.TrimStart();
        int end = trimmed.Length;
        while (end > 0 && (char.IsWhiteSpace(trimmed[end - 1]) || trimmed[end - 1] is '/' or '\\'))
        {
            end--;
        }
        trimmed = trimmed[..end];
        return HasBadPiece(trimmed) ? null : trimmed + "/";
    }

    private static bool HasBadPiece(string text)
    {
        foreach (string piece in text.Split(NameSeparators))
        {
            string p = piece.Trim();
            if (p.Length == 0 || p == "." || p == "..")
            {
                return true;
            }
        }
        return false;
    }
}

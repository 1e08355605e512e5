namespace KilnEngine;

/// <summary>Turns a "/"-separated relative path into a full path that stays inside its root folder.</summary>
internal static class SafePath
{
    public static string Resolve(string root, string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        var normalised = relative.Replace('\\', '/');
        if (Path.IsPathRooted(normalised) || normalised.Split('/').Contains(".."))
        {
            throw new ArgumentException($"\"{relative}\" is not a relative path inside the folder", nameof(relative));
        }

        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, normalised));
        var rootWithSeparator = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (full != fullRoot && !full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{relative}\" leads outside the folder", nameof(relative));
        }

        return full;
    }

    /// <summary>The path of a file below root, with "/" separators.</summary>
    public static string Relative(string root, string full) => Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');
}

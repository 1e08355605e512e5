namespace KilnEngine;

/// <summary>Read-only access to the files packed with the application, by "/"-separated paths
/// relative to the packed folder. Paths that lead outside it are refused.</summary>
public static class PackedFiles
{
    private static string Root => App.packedPath;

    public static bool Exists(string path) => File.Exists(SafePath.Resolve(Root, path));

    public static bool DirectoryExists(string path) => Directory.Exists(SafePath.Resolve(Root, path));

    public static string ReadText(string path) => File.ReadAllText(Existing(path));

    public static string[] ReadLines(string path) => File.ReadAllLines(Existing(path));

    public static byte[] ReadBytes(string path) => File.ReadAllBytes(Existing(path));

    /// <summary>A read stream positioned at offset (a bundle stored behind a header, for example).</summary>
    public static Stream OpenRead(string path, long offset = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        var stream = new FileStream(Existing(path), FileMode.Open, FileAccess.Read, FileShare.Read);
        if (offset > stream.Length)
        {
            stream.Dispose();
            throw new ArgumentOutOfRangeException(nameof(offset), offset, $"packed file {path} is only {stream.Length} bytes long");
        }

        stream.Position = offset;
        return stream;
    }

    /// <summary>Files under the folder ("" for all), as packed paths in ordinal order.</summary>
    public static string[] List(string folder = "", bool recursive = true)
    {
        var root = Path.GetFullPath(Root);
        var directory = folder.Length == 0 ? root : SafePath.Resolve(root, folder);
        if (!Directory.Exists(directory))
        {
            return [];
        }

        return [.. Directory.EnumerateFiles(directory, "*", recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            .Select(f => SafePath.Relative(root, f))
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>The full file-system path of a packed file, for loaders that open files themselves.</summary>
    public static string GetFullPath(string path) => SafePath.Resolve(Root, path);

    private static string Existing(string path)
    {
        var full = SafePath.Resolve(Root, path);
        return File.Exists(full) ? full : throw new FileNotFoundException($"packed file {path} does not exist", path);
    }
}

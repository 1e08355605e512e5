using System.Collections.Concurrent;

namespace Kiln.DevServer;

/// <summary>
/// What the server serves: files below a content folder, overlaid by bytes put in memory by path.
/// Paths that would leave the content folder are never served.
/// </summary>
public sealed class ContentStore
{
    private readonly ConcurrentDictionary<string, byte[]> _overlay = new(StringComparer.Ordinal);

    public ContentStore(string? root) => Root = root is null ? null : Path.GetFullPath(root);

    /// <summary>The content folder, or null when everything comes from memory.</summary>
    public string? Root { get; }

    /// <summary>Serves <paramref name="bytes"/> at <paramref name="path"/> ("/remote/config.json"), over any file.</summary>
    public void Put(string path, byte[] bytes) => _overlay[path] = bytes;

    public void Put(string path, string text) => Put(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Remove(string path) => _overlay.TryRemove(path, out _);

    /// <summary>The content at <paramref name="path"/>, or null when there is none.</summary>
    public byte[]? Read(string path)
    {
        if (_overlay.TryGetValue(path, out byte[]? bytes))
        {
            return bytes;
        }
        string? file = FileFor(path);
        return file is not null && File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    private string? FileFor(string path)
    {
        if (Root is null || path.Contains('\0', StringComparison.Ordinal) || path.Contains('\\', StringComparison.Ordinal))
        {
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(Root, path.TrimStart('/')));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return StaysInside(full) ? full : null;
    }

    /// <summary>False when a symbolic link on the way to <paramref name="full"/> leads out of the content folder.</summary>
    private bool StaysInside(string full)
    {
        string root = Path.GetFullPath(Root!);
        string rootReal = RealPath(root);
        string current = root;
        foreach (string piece in full[(root.Length + 1)..].Split(Path.DirectorySeparatorChar))
        {
            current = Path.Combine(current, piece);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists) return true;
            if (info.LinkTarget is null) continue;
            string target = RealPath(current);
            if (target != rootReal && !target.StartsWith(rootReal + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    private static string RealPath(string path)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        FileSystemInfo? target = info.LinkTarget is null ? null : info.ResolveLinkTarget(returnFinalTarget: true);
        return Path.GetFullPath(target?.FullName ?? info.FullName);
    }
}

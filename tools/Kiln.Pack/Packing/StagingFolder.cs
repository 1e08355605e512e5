namespace Kiln.Pack.Packing;

/// <summary>
/// Builds a folder beside its target and puts it in place only when everything was written, so a failed
/// pack leaves the previous packed folder as it was.
/// </summary>
internal sealed class StagingFolder : IDisposable
{
    private readonly string _target;
    private bool _committed;

    public StagingFolder(string target)
    {
        _target = System.IO.Path.GetFullPath(target.TrimEnd('/', '\\'));
        Path = $"{_target}.staging-{Environment.ProcessId}";
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>The files written so far, as "/"-separated paths.</summary>
    public HashSet<string> Written { get; } = new(StringComparer.Ordinal);

    public void WriteFile(string relativePath, ReadOnlySpan<byte> bytes)
    {
        Written.Add(relativePath);
        var full = System.IO.Path.Combine(Path, relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes.ToArray());
    }

    public void CopyFile(string source, string relativePath)
    {
        Written.Add(relativePath);
        var full = System.IO.Path.Combine(Path, relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.Copy(source, full, overwrite: true);
    }

    /// <summary>Replaces the target folder with the staged one.</summary>
    public void Commit()
    {
        var parent = System.IO.Path.GetDirectoryName(_target);
        if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
        var old = $"{_target}.old-{Environment.ProcessId}";
        if (Directory.Exists(_target)) Directory.Move(_target, old);
        Directory.Move(Path, _target);
        if (Directory.Exists(old)) Directory.Delete(old, recursive: true);
        _committed = true;
    }

    public void Dispose()
    {
        if (!_committed && Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}

using System.Collections.Concurrent;

namespace Kiln.DevServer;

/// <summary>The fault switches by request path ("/patch/a.zip"). Safe from any thread.</summary>
public sealed class FaultTable
{
    private readonly ConcurrentDictionary<string, PathFault> _faults = new(StringComparer.Ordinal);

    public void Set(string path, PathFault fault) => _faults[path] = fault;

    public void Remove(string path) => _faults.TryRemove(path, out _);

    public void Clear() => _faults.Clear();

    /// <summary>The switches for the path, or null when none are set.</summary>
    public PathFault? For(string path) => _faults.GetValueOrDefault(path);
}

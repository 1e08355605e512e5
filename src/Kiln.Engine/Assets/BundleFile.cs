namespace KilnEngine;

/// <summary>A bundle read into memory: its table of contents and payload bytes, already validated.</summary>
public sealed class BundleFile
{
    private readonly byte[] _payload;
    private readonly Dictionary<string, BundleEntry[]> _byPath;

    internal BundleFile(string sourceName, string name, IReadOnlyList<string> dependencies,
        IReadOnlyList<BundleEntry> entries, byte[] payload)
    {
        SourceName = sourceName;
        Name = name;
        Dependencies = dependencies;
        Entries = entries;
        _payload = payload;
        // Asset references look entries up by path one at a time: a scan each would cost a bundle of many
        // entries the square of their number.
        _byPath = entries.GroupBy(e => e.Path, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    }

    /// <summary>Where the bundle was read from, for messages.</summary>
    public string SourceName { get; }

    /// <summary>The bundle's own name, as the packer wrote it.</summary>
    public string Name { get; }

    /// <summary>Names of the bundles whose assets this bundle's assets refer to.</summary>
    public IReadOnlyList<string> Dependencies { get; }

    /// <summary>Every asset, ordered by path and kind.</summary>
    public IReadOnlyList<BundleEntry> Entries { get; }

    /// <summary>The entries at <paramref name="path"/>, in table order; empty when there is none.</summary>
    public IReadOnlyList<BundleEntry> EntriesAt(string path) => _byPath.TryGetValue(path, out var found) ? found : [];

    /// <summary>The bytes of one entry.</summary>
    public ReadOnlyMemory<byte> GetPayload(BundleEntry entry) =>
        new(_payload, checked((int)entry.Offset), checked((int)entry.Length));
}

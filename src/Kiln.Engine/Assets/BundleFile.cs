namespace KilnEngine;

/// <summary>A bundle read into memory: its table of contents and payload bytes, already validated.</summary>
public sealed class BundleFile
{
    private readonly byte[] _payload;

    internal BundleFile(string sourceName, string name, IReadOnlyList<string> dependencies,
        IReadOnlyList<BundleEntry> entries, byte[] payload)
    {
        SourceName = sourceName;
        Name = name;
        Dependencies = dependencies;
        Entries = entries;
        _payload = payload;
    }

    /// <summary>Where the bundle was read from, for messages.</summary>
    public string SourceName { get; }

    /// <summary>The bundle's own name, as the packer wrote it.</summary>
    public string Name { get; }

    /// <summary>Names of the bundles whose assets this bundle's assets refer to.</summary>
    public IReadOnlyList<string> Dependencies { get; }

    /// <summary>Every asset, ordered by path and kind.</summary>
    public IReadOnlyList<BundleEntry> Entries { get; }

    /// <summary>The bytes of one entry.</summary>
    public ReadOnlyMemory<byte> GetPayload(BundleEntry entry) =>
        new(_payload, checked((int)entry.Offset), checked((int)entry.Length));
}

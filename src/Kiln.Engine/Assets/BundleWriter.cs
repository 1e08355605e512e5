/*
 * Collects payloads keyed by path and kind, plus dependency names, and serialises them on request.
 * Add and AddDependency check names and duplicates as they arrive, which leaves size limits to
 * ToArray. That method builds the entry table in its own stream first, because the fixed fields
 * ahead of the table state its length and the payload total. Integers are little-endian, and
 * strings are UTF-8 behind a two-byte byte count.
 */
using System.Buffers.Binary;
using System.Text;

namespace KilnEngine;

/// <summary>Builds a bundle file. Entries are written ordered by path and kind so equal input gives equal bytes.</summary>
public sealed class BundleWriter
{
    /// <summary>
    /// Holds the caller's array itself, so changing a payload after Add changes what ToArray
    /// writes.
    /// </summary>
    private readonly SortedDictionary<(string Path, AssetKind Kind), byte[]> _entries = new(EntryOrder.Instance);
    /// <summary>
    /// Kept in the order of the AddDependency calls, so unlike entries, that order shows in the
    /// bytes.
    /// </summary>
    private readonly List<string> _dependencies = [];

    public BundleWriter(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<string> Dependencies => _dependencies;

    public int Count => _entries.Count;

    /// <summary>Adds one asset; a path may carry several kinds (a texture and its sprite), each once.</summary>
    public void Add(string path, AssetKind kind, byte[] payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(payload);
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown asset kind");
        if (!_entries.TryAdd((path, kind), payload))
            throw new ArgumentException($"bundle {Name} already holds {kind} '{path}'", nameof(path));
    }

    public void AddDependency(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        if (bundleName == Name) throw new ArgumentException($"bundle {Name} cannot depend on itself", nameof(bundleName));
        if (!_dependencies.Contains(bundleName)) _dependencies.Add(bundleName);
    }

    /// <summary>The bundle bytes; <paramref name="header"/> (empty or 12 bytes) goes in front.</summary>
    public byte[] ToArray(ReadOnlySpan<byte> header = default)
    {
        if (header.Length != 0 && header.Length != BundleFormat.HeaderSize)
            throw new ArgumentException($"a header is {BundleFormat.HeaderSize} bytes, not {header.Length}", nameof(header));

        var table = new MemoryStream();
        WriteString(table, Name);
        // The checked cast throws OverflowException above 65,535 names instead of writing a
        // wrapped count.
        WriteUInt16(table, checked((ushort)_dependencies.Count));
        foreach (var dependency in _dependencies) WriteString(table, dependency);
        WriteUInt32(table, checked((uint)_entries.Count));
        // Offsets count from the first payload byte, not from the file start: payloads of 10, 0
        // and 5 bytes get offsets 0, 10 and 10, with a total of 15.
        long offset = 0;
        foreach (var ((path, kind), payload) in _entries)
        {
            WriteString(table, path);
            table.WriteByte((byte)kind);
            WriteUInt64(table, (ulong)offset);
            WriteUInt64(table, (ulong)payload.Length);
            offset += payload.Length;
        }
        if (table.Length > BundleFormat.MaxTableLength) throw new InvalidOperationException($"bundle {Name}: table too large");
        if (offset > BundleFormat.MaxPayloadLength) throw new InvalidOperationException($"bundle {Name}: payload too large");

        var output = new MemoryStream();
        output.Write(header);
        output.Write(BundleFormat.Magic);
        WriteUInt16(output, BundleFormat.Version);
        WriteUInt16(output, 0);
        WriteUInt32(output, (uint)table.Length);
        WriteUInt64(output, (ulong)offset);
        table.Position = 0;
        table.CopyTo(output);
        // Must walk the entries in the same order as the table loop, or the recorded offsets point
        // at the wrong payloads.
        foreach (var payload in _entries.Values) output.Write(payload);
        return output.ToArray();
    }

    private static void WriteString(Stream stream, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The limit counts encoded bytes, not characters: 40,000 two-byte letters make 80,000
        // bytes and are refused. A text this long has over 21,000 characters, so the 40-character
        // slice stays in range.
        if (bytes.Length > ushort.MaxValue) throw new ArgumentException($"name longer than {ushort.MaxValue} bytes: {text[..40]}...");
        WriteUInt16(stream, (ushort)bytes.Length);
        stream.Write(bytes);
    }

    private static void WriteUInt16(Stream stream, ushort value)
    {
        Span<byte> buffer = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(buffer, value);
        stream.Write(buffer);
    }

    private static void WriteUInt32(Stream stream, uint value)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(buffer, value);
        stream.Write(buffer);
    }

    private static void WriteUInt64(Stream stream, ulong value)
    {
        Span<byte> buffer = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(buffer, value);
        stream.Write(buffer);
    }

    private sealed class EntryOrder : IComparer<(string Path, AssetKind Kind)>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare((string Path, AssetKind Kind) x, (string Path, AssetKind Kind) y)
        {
            // Ordinal comparison does not vary with the machine's culture. Kind breaks ties, and a
            // result of 0 is what makes TryAdd refuse a repeated path and kind.
            var byPath = string.CompareOrdinal(x.Path, y.Path);
            return byPath != 0 ? byPath : x.Kind.CompareTo(y.Kind);
        }
    }
}

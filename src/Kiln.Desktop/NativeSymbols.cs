using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace KilnEngine.Desktop;

/// <summary>
/// Finds a function of a loaded native library by its name in the library file's symbol table, which lists the
/// functions the library keeps to itself as well as those it exports. The table is trusted only once it matches
/// the library in memory: each anchor, a function the library exports, must sit at the table's address for it
/// plus one and the same load offset; that offset then places the function looked for. A file without a symbol
/// table, a name that is no function there, or a table that does not match gives null.
/// </summary>
internal static class NativeSymbols
{
    private const int SectionSymbolTable = 2;
    private const int SymbolFunction = 2;
    private const ulong Ambiguous = ulong.MaxValue;

    /// <summary>The address of <paramref name="name"/> in the library loaded as <paramref name="library"/>, or null.</summary>
    public static nint? Find(nint library, IReadOnlyList<string> anchors, string name)
    {
        try
        {
            var exported = new nint[anchors.Count];
            for (int i = 0; i < anchors.Count; i++)
            {
                if (!NativeLibrary.TryGetExport(library, anchors[i], out exported[i]))
                {
                    return null;
                }
            }
            if (anchors.Count == 0 || FileOf(exported[0]) is not { } file)
            {
                return null;
            }
            var table = ReadFunctions(file, [.. anchors, name]);
            if (!table.TryGetValue(name, out ulong wanted) || wanted == Ambiguous || !table.TryGetValue(anchors[0], out ulong first))
            {
                return null;
            }
            long offset = exported[0] - (long)first;
            for (int i = 1; i < anchors.Count; i++)
            {
                if (!table.TryGetValue(anchors[i], out ulong value) || exported[i] - (long)value != offset)
                {
                    return null;
                }
            }
            return (nint)(offset + (long)wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? FileOf(nint address)
    {
        if (!File.Exists("/proc/self/maps"))
        {
            return null;
        }
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset device inode path
            string[] parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[0].Split('-') is not [var start, var end])
            {
                continue;
            }
            if (ulong.Parse(start, NumberStyles.HexNumber, CultureInfo.InvariantCulture) <= at && at < ulong.Parse(end, NumberStyles.HexNumber, CultureInfo.InvariantCulture))
            {
                string path = parts[5].Trim();
                return path.StartsWith('/') ? path : null;
            }
        }
        return null;
    }

    /// <summary>The values of the named functions in the 64-bit little-endian ELF file's symbol table.</summary>
    private static Dictionary<string, ulong> ReadFunctions(string file, IReadOnlyCollection<string> names)
    {
        using var stream = File.OpenRead(file);
        Span<byte> header = stackalloc byte[64];
        stream.ReadExactly(header);
        if (!header[..4].SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }
        long sectionsAt = checked((long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (sectionSize < 64 || sectionCount == 0)
        {
            throw new InvalidDataException("no section table");
        }
        var sections = new byte[checked(sectionSize * sectionCount)];
        stream.Position = sectionsAt;
        stream.ReadExactly(sections);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SectionSymbolTable)
            {
                continue;
            }
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= sectionCount)
            {
                throw new InvalidDataException("the symbol table names no string table");
            }
            byte[] symbols = Read(stream, section);
            byte[] strings = Read(stream, sections.AsSpan(link * sectionSize, 64));
            for (int at = 0; at + 24 <= symbols.Length; at += 24)
            {
                var symbol = symbols.AsSpan(at, 24);
                if ((symbol[4] & 0xf) != SymbolFunction || BinaryPrimitives.ReadUInt64LittleEndian(symbol[16..]) == 0)
                {
                    continue;
                }
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length)
                {
                    continue;
                }
                int length = strings.AsSpan(nameAt).IndexOf((byte)0);
                string symbolName = System.Text.Encoding.ASCII.GetString(strings, nameAt, length < 0 ? strings.Length - nameAt : length);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (names.Contains(symbolName) && !found.TryAdd(symbolName, value) && found[symbolName] != value)
                {
                    // Two functions of that name (local to different sources): neither is the one.
                    found[symbolName] = Ambiguous;
                }
            }
        }
        return found;
    }

    private static byte[] Read(FileStream stream, ReadOnlySpan<byte> section)
    {
        long offset = checked((long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]));
        long size = checked((long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
        if (offset < 0 || size < 0 || offset + size > stream.Length)
        {
            throw new InvalidDataException("a section lies outside the file");
        }
        var bytes = new byte[size];
        stream.Position = offset;
        stream.ReadExactly(bytes);
        return bytes;
    }
}

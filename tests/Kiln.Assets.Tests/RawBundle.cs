/*
 * Lays out a bundle as a 24-byte header (8 + 2 + 2 + 4 + 8), then the table, then a payload of
 * zeros. The table is built first because the header states its length. Entry offsets, lengths and
 * kinds are written as given, with no check against the payload.
 */
using System.Text;

namespace Kiln.Assets.Tests;

/// <summary>Writes bundle bytes field by field, so tests can state tables that the real writer never makes.</summary>
internal static class RawBundle
{
    public sealed record Entry(string Path, byte Kind, ulong Offset, ulong Length);

    /// <summary>
    /// The optional arguments make broken tables: bytes after the last entry, a name that need not
    /// be valid UTF-8, or an entry count that disagrees with the entries written.
    /// </summary>
    public static byte[] Build(string name, string[] dependencies, Entry[] entries, int payloadLength,
        byte[]? extraTableBytes = null, byte[]? nameBytes = null, uint? entryCount = null)
    {
        var table = new MemoryStream();
        var w = new BinaryWriter(table);
        var nameData = nameBytes ?? Encoding.UTF8.GetBytes(name);
        w.Write((ushort)nameData.Length);
        w.Write(nameData);
        w.Write((ushort)dependencies.Length);
        foreach (var dependency in dependencies) WriteString(w, dependency);
        w.Write(entryCount ?? (uint)entries.Length);
        foreach (var entry in entries)
        {
            WriteString(w, entry.Path);
            w.Write(entry.Kind);
            w.Write(entry.Offset);
            w.Write(entry.Length);
        }
        if (extraTableBytes is not null) w.Write(extraTableBytes);
        w.Flush();

        var file = new MemoryStream();
        var f = new BinaryWriter(file);
        // A byte span is written raw, whereas BinaryWriter's string overload would put a length in
        // front.
        f.Write("KILNBNDL"u8);
        f.Write((ushort)1);
        f.Write((ushort)0);
        f.Write((uint)table.Length);
        f.Write((ulong)payloadLength);
        f.Write(table.ToArray());
        f.Write(new byte[payloadLength]);
        f.Flush();
        return file.ToArray();
    }

    private static void WriteString(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }
}

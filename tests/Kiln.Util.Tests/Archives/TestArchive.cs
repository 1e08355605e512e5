using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Kiln.Util.Tests.Archives;

/// <summary>Builds small ZIP archives in memory; a name ending in "/" becomes a folder entry.</summary>
internal static class TestArchive
{
    public static byte[] Build(params string[] names) =>
        Build(names.Select(n => (n, n.EndsWith('/') ? "" : "content of " + n)).ToArray());

    public static byte[] Build(params (string Name, string Content)[] entries)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            foreach ((string name, string content) in entries)
            {
                ZipArchiveEntry entry = archive.CreateEntry(name);
                if (!name.EndsWith('/'))
                {
                    using Stream stream = entry.Open();
                    stream.Write(Encoding.UTF8.GetBytes(content));
                }
            }
        }
        return memory.ToArray();
    }

    /// <summary>
    /// An archive of stored entries whose sizes sit in ZIP64 records, each declaring the uncompressed size it is
    /// given whatever its real content (a negative one included), as a hostile packer would write it.
    /// </summary>
    public static byte[] Zip64(params (string Name, byte[] Content, long DeclaredSize)[] entries)
    {
        using var memory = new MemoryStream();
        using (var w = new BinaryWriter(memory, Encoding.UTF8, true))
        {
            var offsets = new List<uint>();
            foreach ((string name, byte[] content, long declared) in entries)
            {
                offsets.Add((uint)memory.Position);
                WriteHeader(w, 0x04034b50, name, content, declared, null);
                w.Write(content);
            }
            long directory = memory.Position;
            for (int i = 0; i < entries.Length; i++)
            {
                WriteHeader(w, 0x02014b50, entries[i].Name, entries[i].Content, entries[i].DeclaredSize, offsets[i]);
            }
            long end = memory.Position;
            w.Write(0x06054b50u);
            w.Write((ushort)0);
            w.Write((ushort)0);
            w.Write((ushort)entries.Length);
            w.Write((ushort)entries.Length);
            w.Write((uint)(end - directory));
            w.Write((uint)directory);
            w.Write((ushort)0);
        }
        return memory.ToArray();
    }

    /// <summary>A local header (no offset) or a central-directory record (with the local header's offset).</summary>
    private static void WriteHeader(BinaryWriter w, uint signature, string name, byte[] content, long declared, uint? offset)
    {
        byte[] nameBytes = Encoding.UTF8.GetBytes(name);
        w.Write(signature);
        if (offset != null)
        {
            w.Write((ushort)45); // made by
        }
        w.Write((ushort)45); // needed: ZIP64
        w.Write((ushort)0); // flags
        w.Write((ushort)0); // stored
        w.Write((ushort)0); // time
        w.Write((ushort)0x21); // date
        w.Write(Crc32.HashToUInt32(content));
        w.Write(0xFFFFFFFFu); // sizes in the ZIP64 record
        w.Write(0xFFFFFFFFu);
        w.Write((ushort)nameBytes.Length);
        w.Write((ushort)20);
        if (offset != null)
        {
            w.Write((ushort)0); // comment
            w.Write((ushort)0); // disk
            w.Write((ushort)0); // internal attributes
            w.Write(0u); // external attributes
            w.Write(offset.Value);
        }
        w.Write(nameBytes);
        w.Write((ushort)0x0001);
        w.Write((ushort)16);
        w.Write(declared);
        w.Write((long)content.Length);
    }
}

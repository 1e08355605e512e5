using System.IO.Compression;
using Kiln.Util.Paths;

namespace Kiln.Util.Compression;

/// <summary>GZIP encoding and decoding of byte blocks and files (one member, the library's default header).</summary>
public static class Gzip
{
    // Header (no name, no time, unknown system), one empty final block, CRC-32 0, length 0.
    private static readonly byte[] EmptyMember =
        [0x1f, 0x8b, 0x08, 0x00, 0, 0, 0, 0, 0x00, 0xff, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

    public static byte[] Encode(byte[] content) => Encode(content, 0, content.Length);

    public static byte[] Encode(byte[] content, int offset, int length)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offset + length, content.Length);
        if (length == 0)
        {
            // The stream writes nothing at all for an empty block; other readers want a whole member.
            return [.. EmptyMember];
        }
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionMode.Compress, true))
        {
            gzip.Write(content, offset, length);
        }
        return output.ToArray();
    }

    public static byte[] Decode(byte[] content) => Decode(content, 0, content.Length);

    /// <summary>Decodes the GZIP data; damaged data throws <see cref="InvalidDataException"/>.</summary>
    public static byte[] Decode(byte[] content, int offset, int length)
    {
        using var input = new MemoryStream(content, offset, length, false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream(1024);
        gzip.CopyTo(output, 16 * 1024);
        return output.ToArray();
    }

    /// <summary>Encodes the whole source file into <paramref name="destFile"/>, replacing it.</summary>
    public static void Encode(string sourceFile, string destFile) =>
        AtomicFile.WriteAllBytes(destFile, Encode(File.ReadAllBytes(sourceFile)));

    /// <summary>Decodes the whole source file into <paramref name="destFile"/>; damaged data leaves the destination as it was.</summary>
    public static void Decode(string sourceFile, string destFile) =>
        AtomicFile.WriteAllBytes(destFile, Decode(File.ReadAllBytes(sourceFile)));
}

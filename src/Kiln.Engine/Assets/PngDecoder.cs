using System.Buffers.Binary;
using StbImageSharp;

namespace KilnEngine;

/// <summary>Decodes PNG bytes into RGBA32 pixels.</summary>
public static class PngDecoder
{
    /// <summary>Images beyond this many pixels (64 MiB of RGBA) are refused before decoding: no texture of ours is that large.</summary>
    public const long MaxPixels = 16L * 1024 * 1024;

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decodes <paramref name="png"/>; <paramref name="sourceName"/> names it in the error.</summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> png, string sourceName)
    {
        var (width, height) = CheckStructure(png, sourceName);
        if ((long)width * height > MaxPixels)
            throw new AssetLoadException(sourceName, $"PNG size {width}x{height} exceeds {MaxPixels} pixels");

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetLoadException(sourceName, $"PNG cannot be decoded: {e.Message}");
        }
        if (result?.Data is null || result.Width != width || result.Height != height)
            throw new AssetLoadException(sourceName, "PNG cannot be decoded");
        return new DecodedImage(result.Width, result.Height, result.Data);
    }

    /// <summary>
    /// Walks the chunks and checks each one's CRC before the decoder sees the bytes: the decoder itself trusts
    /// them, so a damaged size field would otherwise ask it for gigabytes.
    /// </summary>
    private static (uint Width, uint Height) CheckStructure(ReadOnlySpan<byte> png, string sourceName)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new AssetLoadException(sourceName, "not a PNG image (bad signature)");
        var position = Signature.Length;
        uint width = 0, height = 0;
        var first = true;
        while (true)
        {
            if (png.Length - position < 12) throw new AssetLoadException(sourceName, "truncated PNG (no end chunk)");
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[position..]);
            if (length > png.Length - position - 12) throw new AssetLoadException(sourceName, "truncated PNG (a chunk runs past the end)");
            var typeAndData = png.Slice(position + 4, 4 + (int)length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(png[(position + 8 + (int)length)..]);
            if (Crc(typeAndData) != storedCrc) throw new AssetLoadException(sourceName, $"damaged PNG (chunk {type} fails its CRC)");
            if (first)
            {
                if (type != "IHDR" || length != 13) throw new AssetLoadException(sourceName, "damaged PNG (no header chunk first)");
                width = BinaryPrimitives.ReadUInt32BigEndian(typeAndData[4..]);
                height = BinaryPrimitives.ReadUInt32BigEndian(typeAndData[8..]);
                if (width == 0 || height == 0) throw new AssetLoadException(sourceName, $"PNG size {width}x{height} is empty");
                first = false;
            }
            position += 12 + (int)length;
            if (type == "IEND") return (width, height);
        }
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

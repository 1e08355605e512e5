/*
 * Checks a PNG in stages of rising cost before handing it to the StbImageSharp decoder.
 * CheckStructure walks the chunks and returns the declared size along with a PixelData, which
 * records where the compressed data lies and how many bytes it should inflate to. Decode then
 * applies the size limits, CheckInflatedSize does a counting trial inflation, and only after that
 * are pixels decoded. Problems found on the way are reported as AssetLoadException with the source
 * name.
 */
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
        var (width, height, pixelData) = CheckStructure(png, sourceName);
        // Widened to long because 65,536 x 65,536 would wrap to 0 in 32 bits and pass.
        if ((long)width * height > MaxPixels)
            throw new AssetLoadException(sourceName, $"PNG size {width}x{height} exceeds {MaxPixels} pixels");
        if (width > Rendering.TextureSize.MaxSide || height > Rendering.TextureSize.MaxSide)
            throw new AssetLoadException(sourceName, $"PNG size {width}x{height} exceeds {Rendering.TextureSize.MaxSide} pixels a side");
        // Comes after the size limits, so the amount the trial may inflate is itself bounded by an
        // accepted size.
        CheckInflatedSize(png, pixelData, sourceName);

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetLoadException(sourceName, $"PNG cannot be decoded: {e.Message}");
        }
        // The limits were tested against the header's size, so a decoder result of another size is
        // refused.
        if (result?.Data is null || result.Width != width || result.Height != height)
            throw new AssetLoadException(sourceName, "PNG cannot be decoded");
        return new DecodedImage(result.Width, result.Height, result.Data);
    }

    /// <summary>
    /// Walks the chunks and checks each one's CRC before the decoder sees the bytes: the decoder itself trusts
    /// them, so a damaged size field would otherwise ask it for gigabytes.
    /// </summary>
    private static (uint Width, uint Height, PixelData Data) CheckStructure(ReadOnlySpan<byte> png, string sourceName)
    {
        var data = new PixelData();
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new AssetLoadException(sourceName, "not a PNG image (bad signature)");
        var position = Signature.Length;
        uint width = 0, height = 0;
        var first = true;
        while (true)
        {
            // 12 bytes is the smallest chunk: length, type and CRC at 4 bytes each, with no data.
            if (png.Length - position < 12) throw new AssetLoadException(sourceName, "truncated PNG (no end chunk)");
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[position..]);
            // Compared as long, so a length of 4,294,967,295 is refused instead of wrapping. Past
            // this line the length fits the span, and the int casts below cannot overflow.
            if (length > png.Length - position - 12) throw new AssetLoadException(sourceName, "truncated PNG (a chunk runs past the end)");
            // The CRC covers type and data but not the length field. The slice therefore starts at
            // the type, which puts data byte n at index n + 4: width at 4, height at 8, bit depth
            // at 12, colour type at 13, interlacing at 16.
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
                data.Needed = InflatedSizeNeeded(width, height, typeAndData[12], typeAndData[13], typeAndData[16]);
                first = false;
            }
            if (type == "IDAT") data.Chunks.Add((position + 8, (int)length));
            position += 12 + (int)length;
            // The walk ends here, so bytes after the end chunk are not examined.
            if (type == "IEND") return (width, height, data);
        }
    }

    private sealed class PixelData
    {
        /// <summary>
        /// Positions within the PNG span given to CheckStructure; CheckInflatedSize must slice that
        /// same span.
        /// </summary>
        public List<(int Offset, int Length)> Chunks { get; } = [];

        /// <summary>Bytes the declared size, depth, colour type and interlacing need once inflated; -1 when unknown.</summary>
        public long Needed { get; set; } = -1;
    }

    /// <summary>
    /// Inflates the image data once, counting, and refuses data that inflates past what the declared size needs:
    /// the decoder would otherwise inflate all of it (a 1x1 image can hold gigabytes of compressed zeros).
    /// </summary>
    private static void CheckInflatedSize(ReadOnlySpan<byte> png, PixelData data, string sourceName)
    {
        // An unknown depth or colour type gives no figure to compare with, so the decision is left
        // to the decoder.
        if (data.Needed < 0) return;
        var compressed = new MemoryStream();
        // The IDAT chunks are pieces of one zlib stream, so they are joined in file order before
        // inflating.
        foreach (var (offset, length) in data.Chunks) compressed.Write(png.Slice(offset, length));
        compressed.Position = 0;
        long total = 0;
        try
        {
            using var inflater = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionMode.Decompress);
            var scratch = new byte[64 * 1024];
            int read;
            while ((read = inflater.Read(scratch)) > 0)
            {
                total += read;
                // Tested after each read, so at most one 64 KiB buffer is inflated beyond the
                // limit. Data that comes out short is not refused here.
                if (total > data.Needed)
                    throw new AssetLoadException(sourceName, $"PNG data inflates past the {data.Needed} bytes its declared size needs");
            }
        }
        catch (InvalidDataException e)
        {
            throw new AssetLoadException(sourceName, $"PNG cannot be decoded: {e.Message}");
        }
    }

    private static long InflatedSizeNeeded(uint width, uint height, byte bitDepth, byte colorType, byte interlace)
    {
        // Samples per pixel for each colour type; type 3 stores one palette index, and 0 marks an
        // unknown type.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16)) return -1;
        // Each row is one filter byte plus its bits rounded up to whole bytes: 10 pixels of 1 bit
        // take 1 + 17 / 8 = 3 bytes. An empty pass has no rows and so no filter bytes.
        long Scanlines(long w, long h) => w == 0 || h == 0 ? 0 : h * (1 + (w * channels * bitDepth + 7) / 8);
        if (interlace == 0) return Scanlines(width, height);
        // Adam7: seven reduced images, each with its own filter bytes.
        (int X0, int Y0, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        long total = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Rounds up the count of pixels a pass picks. For a 1x1 image the first pass gives (1
            // - 0 + 7) / 8 = 1 and the second (1 - 4 + 7) / 8 = 0 columns, so 8-bit RGBA needs 5
            // bytes in total.
            total += Scanlines((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy);
        }
        return total;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        // The table replaces eight single-bit steps per input byte, picked by the register's low
        // byte mixed with the input.
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Entry 128 shifts down to 1 in seven steps, and the eighth turns it into 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

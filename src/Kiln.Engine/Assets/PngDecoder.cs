using StbImageSharp;

namespace KilnEngine;

/// <summary>Decodes PNG bytes into RGBA32 pixels.</summary>
public static class PngDecoder
{
    /// <summary>Image sides beyond this are refused before decoding: no texture of ours is that large.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decodes <paramref name="png"/>; <paramref name="sourceName"/> names it in the error.</summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> png, string sourceName)
    {
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature))
            throw new AssetLoadException(sourceName, "not a PNG image (bad signature)");
        // Width and height sit in the IHDR chunk right after the signature; checking them first keeps a
        // damaged header from asking the decoder for gigabytes.
        var width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        var height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        if (width == 0 || height == 0 || width > MaxSide || height > MaxSide)
            throw new AssetLoadException(sourceName, $"PNG size {width}x{height} is outside 1..{MaxSide}");

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetLoadException(sourceName, $"PNG cannot be decoded: {e.Message}");
        }
        if (result?.Data is null || result.Width <= 0 || result.Height <= 0)
            throw new AssetLoadException(sourceName, "PNG cannot be decoded");
        return new DecodedImage(result.Width, result.Height, result.Data);
    }
}

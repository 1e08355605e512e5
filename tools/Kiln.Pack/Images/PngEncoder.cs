/*
 * Encodes RGBA pixels as a PNG in memory with StbImageWriteSharp and returns the bytes, writing no
 * file itself.
 */
using KilnEngine;
using StbImageWriteSharp;

namespace Kiln.Pack.Images;

internal static class PngEncoder
{
    public static byte[] Encode(DecodedImage image)
    {
        var output = new MemoryStream();
        new ImageWriter().WritePng(image.Rgba, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}

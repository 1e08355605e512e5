using StbImageSharp;

namespace Kiln.Desktop.Tests.Window;

/// <summary>A decoded screenshot; (0, 0) is the top-left pixel, as in the PNG.</summary>
internal sealed class Screenshot
{
    private readonly byte[] _rgba;

    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels read back from the window (RGBA, rows from the top).</summary>
    public static Screenshot Of((int Width, int Height, byte[] Rgba) pixels) => new(pixels.Width, pixels.Height, pixels.Rgba);

    public static Screenshot Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    /// <summary>A screenshot of pixels read some other way, four bytes (red, green, blue, alpha) a pixel, rows from the top.</summary>
    public static Screenshot FromRgba(int width, int height, byte[] rgba) => new(width, height, rgba);

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int offset = (y * Width + x) * 4;
        return (_rgba[offset], _rgba[offset + 1], _rgba[offset + 2]);
    }

    /// <summary>
    /// Which pixels of a rectangle are ink: brighter than <paramref name="threshold"/> in every
    /// channel (white text on a dark background).
    /// </summary>
    public bool[,] InkMask(int left, int top, int width, int height, int threshold = 128)
    {
        var mask = new bool[width, height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = At(left + x, top + y);
                mask[x, y] = r > threshold && g > threshold && b > threshold;
            }
        }
        return mask;
    }
}

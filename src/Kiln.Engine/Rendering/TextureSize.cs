namespace KilnEngine.Rendering;

/// <summary>
/// The sizes a texture may have, checked before anything is allocated: scripts choose them, and one call would
/// otherwise take gigabytes (a 23,170 a side RGBA texture is 2 GiB). A side is at most what GPUs commonly take, and
/// the pixels at most what the images of bundles may hold, 64 MiB in RGBA: no texture of ours comes near either.
/// </summary>
internal static class TextureSize
{
    internal const int MaxSide = 16 * 1024;

    internal const long MaxPixels = PngDecoder.MaxPixels;

    /// <summary>Throws unless <paramref name="width"/> by <paramref name="height"/> is a size a texture may have.</summary>
    internal static void Check(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width}x{height}.");
        }
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            throw new ArgumentOutOfRangeException(nameof(width),
                $"A texture is at most {MaxSide} pixels a side and {MaxPixels} pixels in all, got {width}x{height}.");
        }
    }
}

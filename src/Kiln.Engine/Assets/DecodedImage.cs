namespace KilnEngine;

/// <summary>RGBA32 pixels of a decoded image, rows from the top of the picture down, as image files store them.</summary>
public sealed class DecodedImage
{
    public DecodedImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.LongLength != 4L * width * height)
            throw new ArgumentException($"{width}x{height} RGBA needs {4L * width * height} bytes, got {rgba.LongLength}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel (red, green, blue, alpha), row after row.</summary>
    public byte[] Rgba { get; }
}

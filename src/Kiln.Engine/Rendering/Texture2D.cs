using StbImageSharp;

namespace KilnEngine.Rendering;

/// <summary>
/// An RGBA32 texture held in memory. Pixel (0, 0) is the lower-left corner and rows run upwards,
/// as in texture coordinates. Pixel writes stay in memory until <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] _pixels;

    public Texture2D(int width, int height) : base(width, height)
    {
        _pixels = new byte[width * height * 4];
    }

    /// <summary>The pixel bytes as last applied or written: RGBA, rows bottom to top.</summary>
    public ReadOnlySpan<byte> PixelData => _pixels;

    /// <summary>Decodes a PNG or JPEG; the image's top row becomes the texture's top row.</summary>
    public static Texture2D FromImageBytes(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageResult image;
        try
        {
            // The size the image declares is checked before its pixels are decoded: a few bytes may declare gigabytes.
            if (ImageInfo.FromStream(new MemoryStream(encoded, writable: false)) is { } declared)
            {
                TextureSize.Check(declared.Width, declared.Height);
            }
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"Not a readable image ({encoded.Length} bytes): {error.Message}", error);
        }
        var texture = new Texture2D(image.Width, image.Height);
        int row = image.Width * 4;
        for (int y = 0; y < image.Height; y++)
        {
            image.Data.AsSpan((image.Height - 1 - y) * row, row).CopyTo(texture._pixels.AsSpan(y * row));
        }
        texture.Apply();
        return texture;
    }

    public void SetPixelRgba(int x, int y, byte r, byte g, byte b, byte a)
    {
        int offset = Offset(x, y);
        _pixels[offset] = r;
        _pixels[offset + 1] = g;
        _pixels[offset + 2] = b;
        _pixels[offset + 3] = a;
    }

    public (byte R, byte G, byte B, byte A) GetPixelRgba(int x, int y)
    {
        int offset = Offset(x, y);
        return (_pixels[offset], _pixels[offset + 1], _pixels[offset + 2], _pixels[offset + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        Color32 c = color;
        SetPixelRgba(x, y, c.r, c.g, c.b, c.a);
    }

    public Color GetPixel(int x, int y)
    {
        var (r, g, b, a) = GetPixelRgba(x, y);
        return new Color32(r, g, b, a);
    }

    /// <summary>Every pixel, rows bottom to top.</summary>
    public Color32[] GetPixels32()
    {
        var pixels = new Color32[width * height];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32(_pixels[i * 4], _pixels[i * 4 + 1], _pixels[i * 4 + 2], _pixels[i * 4 + 3]);
        }
        return pixels;
    }

    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} pixels for {width}x{height}, got {pixels.Length}.", nameof(pixels));
        }
        for (int i = 0; i < pixels.Length; i++)
        {
            _pixels[i * 4] = pixels[i].r;
            _pixels[i * 4 + 1] = pixels[i].g;
            _pixels[i * 4 + 2] = pixels[i].b;
            _pixels[i * 4 + 3] = pixels[i].a;
        }
    }

    /// <summary>Replaces every pixel: RGBA bytes, rows bottom to top.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} bytes for {width}x{height} RGBA, got {rgba.Length}.", nameof(rgba));
        }
        rgba.CopyTo(_pixels);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color)
    {
        Color32 c = color;
        Fill(c.r, c.g, c.b, c.a);
    }

    public void Fill(byte r, byte g, byte b, byte a)
    {
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
    }

    /// <summary>Resizes the texture; its pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        TextureSize.Check(width, height);
        _pixels = new byte[width * height * 4];
        SetSize(width, height);
    }

    /// <summary>Sends the pixel writes to the GPU copy at the next frame.</summary>
    public void Apply() => Version++;

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {width}x{height} texture.");
        }
        return (y * width + x) * 4;
    }
}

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
        _pixels = new byte[checked(width * height * 4)];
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

    /// <summary>Replaces every pixel: RGBA bytes, rows bottom to top.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} bytes for {Width}x{Height} RGBA, got {rgba.Length}.", nameof(rgba));
        }
        rgba.CopyTo(_pixels);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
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
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width}x{height}.");
        }
        _pixels = new byte[checked(width * height * 4)];
        SetSize(width, height);
    }

    /// <summary>Sends the pixel writes to the GPU copy at the next frame.</summary>
    public void Apply() => Version++;

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} texture.");
        }
        return (y * Width + x) * 4;
    }
}

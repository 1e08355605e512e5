using System.Numerics;
using Raylib_cs;

namespace KilnEngine.Desktop.Text;

/// <summary>
/// Rasterises glyphs and packs them into one atlas texture. The packing is our own shelf packer:
/// the atlas is sized from the glyphs actually rasterised, so a handful of large glyphs never
/// overflows it.
/// </summary>
internal static class GlyphPacker
{
    private const int Padding = 2;

    public static unsafe Font Build(FontFace face, int pixelSize, int[] codepoints)
    {
        byte[] data = face.Data;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            throw new InvalidOperationException($"Could not rasterise glyphs of '{face.Path}' at {pixelSize} px.");
        }
        int count = codepoints.Length;
        var places = new (int X, int Y)[count];
        int width = AtlasWidth(glyphs, count);
        int height = Pack(glyphs, count, width, places);
        height = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(height, 16));

        // Grey and alpha: white glyphs whose alpha is the coverage, tinted by the vertex colour.
        var pixels = new byte[width * height * 2];
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            Image image = glyphs[i].Image;
            var bitmap = (byte*)image.Data;
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    int at = ((places[i].Y + y) * width + places[i].X + x) * 2;
                    pixels[at] = 255;
                    pixels[at + 1] = bitmap is null ? (byte)0 : bitmap[y * image.Width + x];
                }
            }
            recs[i] = new Rectangle(places[i].X, places[i].Y, image.Width, image.Height);
        }

        Texture2D texture;
        fixed (byte* atlas = pixels)
        {
            var image = new Image { Data = atlas, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        return new Font
        {
            BaseSize = pixelSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs,
        };
    }

    /// <summary>
    /// How far the pen moves after <paramref name="codepoint"/> at <paramref name="pixelSize"/>: the advance
    /// the glyph gets in an atlas built by <see cref="Build"/>, without building one.
    /// </summary>
    public static unsafe int MeasureAdvance(FontFace face, int pixelSize, int codepoint)
    {
        byte[] data = face.Data;
        GlyphInfo* glyph;
        fixed (byte* file = data)
        {
            glyph = Raylib.LoadFontData(file, data.Length, pixelSize, &codepoint, 1, FontType.Default);
        }
        if (glyph is null)
        {
            throw new InvalidOperationException($"Could not measure U+{codepoint:X4} of '{face.Path}' at {pixelSize} px.");
        }
        int advance = glyph->AdvanceX > 0 ? glyph->AdvanceX : glyph->Image.Width;
        Raylib.UnloadFontData(glyph, 1);
        return advance;
    }

    private static unsafe int AtlasWidth(GlyphInfo* glyphs, int count)
    {
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width + 2 * Padding;
            area += (long)w * (glyphs[i].Image.Height + 2 * Padding);
            widest = Math.Max(widest, w);
        }
        int side = (int)Math.Ceiling(Math.Sqrt(area * 1.25));
        return (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(Math.Max(side, widest), 64));
    }

    /// <summary>Places glyphs left to right in rows; returns the height used.</summary>
    private static unsafe int Pack(GlyphInfo* glyphs, int count, int width, (int X, int Y)[] places)
    {
        int x = 0;
        int y = 0;
        int rowHeight = 0;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width + 2 * Padding;
            int h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            places[i] = (x + Padding, y + Padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return y + rowHeight;
    }
}

using Raylib_cs;

namespace KilnEngine.Desktop.Text;

/// <summary>
/// The glyphs of one font face at one pixel size, rasterised into a texture. It holds only the
/// codepoints text has asked for; when a frame asks for new ones the atlas is built again with
/// the old and the new together.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private readonly FontFace? _face;
    private readonly HashSet<int> _codepoints = new();
    private Font _font;
    private bool _loaded;
    private bool _dirty;

    public GlyphAtlas(FontFace? face, int pixelSize)
    {
        _face = face;
        PixelSize = pixelSize;
    }

    public int PixelSize { get; }
    public int CodepointCount => _codepoints.Count;

    /// <summary>The raylib font to draw with; the built-in one when there is no face.</summary>
    public Font Font => _face is null ? Raylib.GetFontDefault() : _font;

    /// <summary>Extra pixels between glyphs at the atlas size (the built-in font has no gaps of its own).</summary>
    public float Spacing => _face is null ? 1 : 0;

    public void Require(int codepoint)
    {
        if (_face is not null && _codepoints.Add(codepoint))
        {
            _dirty = true;
        }
    }

    /// <summary>Rebuilds the atlas when new codepoints were asked for since the last build.</summary>
    public void Update()
    {
        if (!_dirty || _face is null)
        {
            return;
        }
        _dirty = false;
        int[] codepoints = _codepoints.Order().ToArray();
        Font rebuilt = GlyphPacker.Build(_face, PixelSize, codepoints);
        if (_loaded)
        {
            Raylib.UnloadFont(_font);
        }
        _font = rebuilt;
        _loaded = true;
    }

    /// <summary>How far the pen moves after <paramref name="codepoint"/>, at the atlas size.</summary>
    public unsafe float Advance(int codepoint)
    {
        Font font = Font;
        int index = Raylib.GetGlyphIndex(font, codepoint);
        int advance = font.Glyphs[index].AdvanceX;
        return (advance > 0 ? advance : font.Recs[index].Width) + Spacing;
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadFont(_font);
            _loaded = false;
        }
    }
}

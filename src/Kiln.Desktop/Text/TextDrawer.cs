using System.Text;
using KilnEngine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlVector2 = System.Numerics.Vector2;

namespace KilnEngine.Desktop.Text;

/// <summary>
/// Draws text runs glyph by glyph, each codepoint from the first system face that has it
/// (the built-in font when none does), from atlases that hold only the glyphs asked for.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private readonly Action<string> _warn;
    private readonly Dictionary<(int Face, int Size), GlyphAtlas> _atlases = new();
    private readonly Dictionary<int, int> _faceOfCodepoint = new();
    private readonly Dictionary<(int Face, int Size, int Codepoint), int> _advances = new();
    private IReadOnlyList<FontFace>? _faces;
    private bool _reportedMissingGlyph;

    public TextDrawer(Action<string> warn, IReadOnlyList<FontFace>? faces = null)
    {
        _warn = warn;
        _faces = faces;
    }

    public IReadOnlyList<FontFace> Faces => _faces ??= FindFaces();

    /// <summary>Gathers the codepoints this frame's text needs and rebuilds the atlases that grew.</summary>
    public void Prepare(FrameList frame)
    {
        bool any = false;
        foreach (ref readonly DrawItem item in frame.Items)
        {
            if (item.Kind != DrawItemKind.Text || item.Text is null) { continue; }
            any = true;
            int size = AtlasSize(item.Text.Size);
            foreach (Rune rune in item.Text.Text.EnumerateRunes())
            {
                if (Rune.IsControl(rune)) { continue; }
                AtlasFor(rune.Value, size).Require(rune.Value);
            }
        }
        if (!any) { return; }
        foreach (var atlas in _atlases.Values)
        {
            atlas.Update();
        }
    }

    /// <summary>
    /// Draws one run; the caller has set a y-down projection over the target, whose height in
    /// pixels is <paramref name="targetHeight"/>.
    /// </summary>
    public void Draw(TextRun run, int targetHeight)
    {
        int size = AtlasSize(run.Size);
        float measured = run.MeasuredSize > 0 ? run.MeasuredSize : run.Size;
        float x = run.X;
        float top = targetHeight - run.Y;
        var tint = new RlColor(run.R, run.G, run.B, run.A);
        foreach (Rune rune in run.Text.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) { continue; }
            GlyphAtlas atlas = AtlasFor(rune.Value, size);
            float advance = Advance(rune.Value, measured) * run.Size / measured;
            if (rune.Value != ' ')
            {
                Raylib.DrawTextCodepoint(atlas.Font, rune.Value, new RlVector2(x, top), run.Size, tint);
                if (run.Bold)
                {
                    Raylib.DrawTextCodepoint(atlas.Font, rune.Value, new RlVector2(x + BoldWidening(run.Size), top), run.Size, tint);
                }
            }
            x += advance + (run.Bold && advance > 0 ? BoldWidening(run.Size) : 0);
        }
    }

    /// <summary>
    /// The run's glyphs as quads for an effect program, grouped by atlas: each quad grown by <paramref name="grow"/> px
    /// on every side (its texture coordinates growing with it), carrying its glyph's own atlas rectangle in uv1 and uv2.
    /// The same pen as <see cref="Draw"/>; the caller has set the same y-down projection.
    /// </summary>
    public unsafe List<(Raylib_cs.Texture2D Atlas, float AtlasScale, List<ChannelMeshDrawer.Corner> Corners)> EffectQuads(TextRun run, int targetHeight, float grow)
    {
        var groups = new List<(Raylib_cs.Texture2D Atlas, float AtlasScale, List<ChannelMeshDrawer.Corner> Corners)>();
        int size = AtlasSize(run.Size);
        float measured = run.MeasuredSize > 0 ? run.MeasuredSize : run.Size;
        float x = run.X;
        float top = targetHeight - run.Y;
        foreach (Rune rune in run.Text.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) { continue; }
            GlyphAtlas atlas = AtlasFor(rune.Value, size);
            float advance = Advance(rune.Value, measured) * run.Size / measured;
            if (rune.Value != ' ')
            {
                Font font = atlas.Font;
                float scale = run.Size / font.BaseSize;
                int index = Raylib.GetGlyphIndex(font, rune.Value);
                var group = groups.FindIndex(g => g.Atlas.Id == font.Texture.Id);
                if (group < 0)
                {
                    groups.Add((font.Texture, scale, []));
                    group = groups.Count - 1;
                }
                AddGlyph(groups[group].Corners, font, index, x, top, scale, grow, run);
                if (run.Bold) { AddGlyph(groups[group].Corners, font, index, x + BoldWidening(run.Size), top, scale, grow, run); }
            }
            x += advance + (run.Bold && advance > 0 ? BoldWidening(run.Size) : 0);
        }
        return groups;
    }

    private static unsafe void AddGlyph(List<ChannelMeshDrawer.Corner> corners, Font font, int index, float x, float top, float scale, float grow, TextRun run)
    {
        Rectangle rec = font.Recs[index];
        GlyphInfo info = font.Glyphs[index];
        float pad = font.GlyphPadding;
        float left = x + (info.OffsetX - pad) * scale - grow;
        float upper = top + (info.OffsetY - pad) * scale - grow;
        float right = left + (rec.Width + 2 * pad) * scale + 2 * grow;
        float lower = upper + (rec.Height + 2 * pad) * scale + 2 * grow;
        float w = font.Texture.Width, h = font.Texture.Height;
        float u0 = (rec.X - pad) / w, v0 = (rec.Y - pad) / h, u1 = (rec.X + rec.Width + pad) / w, v1 = (rec.Y + rec.Height + pad) / h;
        float du = grow / scale / w, dv = grow / scale / h;
        var bounds = new FrameVertexChannels { Uv1 = new KilnEngine.Vector4(u0, v0, 0, 0), Uv2 = new KilnEngine.Vector4(u1, v1, 0, 0) };
        ChannelMeshDrawer.Corner At(float px, float py, float u, float v) =>
            new(new FrameVertex(px, py, u, v, run.R, run.G, run.B, run.A), bounds);
        var tl = At(left, upper, u0 - du, v0 - dv);
        var tr = At(right, upper, u1 + du, v0 - dv);
        var br = At(right, lower, u1 + du, v1 + dv);
        var bl = At(left, lower, u0 - du, v1 + dv);
        corners.AddRange([tl, bl, br, br, tr, tl]);
    }

    /// <summary>
    /// How far the pen moves after <paramref name="codepoint"/> in a run of <paramref name="size"/> px: the
    /// glyph's advance in the atlas it is drawn from, scaled to the run. Control characters do not move it; half
    /// of a surrogate pair counts as the character no face has (the other half as nothing).
    /// </summary>
    public float Advance(int codepoint, float size)
    {
        if (codepoint is >= 0xDC00 and <= 0xDFFF) { return 0; }
        if (codepoint is >= 0xD800 and <= 0xDBFF) { codepoint = -1; }
        else if (!Rune.IsValid(codepoint) || Rune.IsControl(new Rune(codepoint))) { return 0; }
        int atlasSize = AtlasSize(size);
        int face = codepoint < 0 ? -1 : FaceFor(codepoint);
        if (face < 0)
        {
            // The built-in font: always loaded, so its own glyph table says.
            GlyphAtlas builtIn = AtlasOf(-1, atlasSize);
            return builtIn.Advance(codepoint < 0 ? '?' : codepoint) * size / builtIn.Font.BaseSize;
        }
        if (!_advances.TryGetValue((face, atlasSize, codepoint), out int advance))
        {
            advance = GlyphPacker.MeasureAdvance(Faces[face], atlasSize, codepoint);
            _advances[(face, atlasSize, codepoint)] = advance;
        }
        return (float)advance * size / atlasSize;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            atlas.Dispose();
        }
        _atlases.Clear();
    }

    /// <summary>
    /// How much wider a bold glyph is than its regular one: there are no bold faces, so bold glyphs are drawn
    /// twice, the second copy this far to the right.
    /// </summary>
    public static float BoldWidening(float size) => size / 20f;

    /// <summary>Atlases come in steps of 8 px so nearby sizes share one.</summary>
    internal static int AtlasSize(float size) => Math.Clamp((int)float.Ceiling(size / 8f) * 8, 8, 160);

    private GlyphAtlas AtlasFor(int codepoint, int size) => AtlasOf(FaceFor(codepoint), size);

    private GlyphAtlas AtlasOf(int face, int size)
    {
        if (!_atlases.TryGetValue((face, size), out var atlas))
        {
            atlas = new GlyphAtlas(face < 0 ? null : Faces[face], size);
            _atlases[(face, size)] = atlas;
        }
        return atlas;
    }

    private int FaceFor(int codepoint)
    {
        if (_faceOfCodepoint.TryGetValue(codepoint, out int found))
        {
            return found;
        }
        var faces = Faces;
        found = -1;
        for (int i = 0; i < faces.Count; i++)
        {
            if (faces[i].Coverage.Contains(codepoint)) { found = i; break; }
        }
        if (found < 0 && codepoint > 0x7E && !_reportedMissingGlyph)
        {
            _reportedMissingGlyph = true;
            _warn($"No system font has a glyph for U+{codepoint:X4}; such characters draw with the built-in font as '?'.");
        }
        _faceOfCodepoint[codepoint] = found;
        return found;
    }

    private IReadOnlyList<FontFace> FindFaces()
    {
        var (faces, warnings) = SystemFontFinder.Find();
        foreach (string warning in warnings)
        {
            _warn(warning);
        }
        return faces;
    }
}

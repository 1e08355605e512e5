namespace KilnEngine.UI;

/// <summary>One laid-out line: the glyphs it holds and its box in local space.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, Rect Box);

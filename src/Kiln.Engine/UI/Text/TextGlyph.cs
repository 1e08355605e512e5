namespace KilnEngine.UI;

/// <summary>One laid-out character: its index in the text without tags and its box in local space.</summary>
public readonly record struct TextGlyph(int CharIndex, char Char, Rect Box, Color Color, int FontSize, FontStyle Style, int LinkIndex, int Line);

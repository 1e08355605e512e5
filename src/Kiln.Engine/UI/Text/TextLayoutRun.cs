namespace KilnEngine.UI;

/// <summary>
/// Consecutive characters of one line in one style, drawn as one string, starting at glyph
/// <see cref="FirstGlyph"/>; <see cref="TopLeft"/> is the top-left corner of the run's line box in local space
/// (y up), <see cref="Height"/> the line's height.
/// </summary>
public readonly record struct TextLayoutRun(string Text, int FirstGlyph, Vector2 TopLeft, float Width, float Height, int FontSize, FontStyle Style, Color Color);

namespace KilnEngine.UI;

/// <summary>
/// Metrics of a monospaced stand-in font: every glyph advances by a fixed share of the font size (full width for
/// CJK ideographs and kana), every line is the font size times a fixed ratio.
/// </summary>
public sealed class FixedWidthFontMetrics(float advanceRatio = 0.5f, float lineHeightRatio = 1f) : IFontMetrics
{
    public float GetAdvance(int codePoint, int fontSize, FontStyle style) =>
        fontSize * (TextBreaking.IsWideCharacter(codePoint) ? 1f : advanceRatio);

    public float GetLineHeight(int fontSize) => fontSize * lineHeightRatio;
}

using KilnEngine.UI;

namespace KilnEngine.Desktop.Text;

/// <summary>
/// UI text metrics taken from the text drawer: the same faces, the same per-character fallback and the same
/// atlas sizes, so lines are wrapped and aligned by the widths they are drawn with (bold glyphs widened as the
/// drawer widens them). A run is drawn at its line height, so a line is as tall as its font size.
/// </summary>
internal sealed class DrawnFontMetrics(TextDrawer drawer) : IFontMetrics
{
    public float GetAdvance(int codePoint, int fontSize, FontStyle style)
    {
        float advance = drawer.Advance(codePoint, fontSize);
        return (style & FontStyle.Bold) != 0 && advance > 0 ? advance + TextDrawer.BoldWidening(fontSize) : advance;
    }

    public float GetLineHeight(int fontSize) => fontSize;
}

namespace KilnEngine.UI;

/// <summary>
/// How wide glyphs are and how tall lines are. The desktop layer fills it from the real font; headless runs and
/// tests use <see cref="FixedWidthFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    float GetAdvance(int codePoint, int fontSize, FontStyle style);

    float GetLineHeight(int fontSize);
}

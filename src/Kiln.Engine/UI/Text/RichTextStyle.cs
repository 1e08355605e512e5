namespace KilnEngine.UI;

/// <summary>The style rich-text tags give one character. Size 0 and no colour mean "the text's own".</summary>
public readonly record struct RichTextStyle(bool Bold, bool Italic, int Size, Color? Color, int LinkIndex)
{
    public static readonly RichTextStyle Plain = new(false, false, 0, null, -1);

    public FontStyle FontStyle(FontStyle baseStyle)
    {
        int bits = (int)baseStyle | (Bold ? 1 : 0) | (Italic ? 2 : 0);
        return (FontStyle)bits;
    }
}

namespace KilnEngine.UI;

/// <summary>A text with its tags taken out: the plain characters, each one's style, and the link table.</summary>
public sealed class RichTextDocument(string plainText, RichTextStyle[] styles, IReadOnlyList<TextLink> links)
{
    public string PlainText { get; } = plainText;
    public RichTextStyle[] Styles { get; } = styles;
    public IReadOnlyList<TextLink> Links { get; } = links;

    public static RichTextDocument Plain(string text)
    {
        var styles = new RichTextStyle[text.Length];
        for (int i = 0; i < styles.Length; i++) styles[i] = RichTextStyle.Plain;
        return new(text, styles, []);
    }
}

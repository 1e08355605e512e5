namespace KilnEngine.UI;

/// <summary>A text with its tags taken out: the plain characters, each one's style, and the link table.</summary>
public sealed class RichTextDocument(string plainText, RichTextStyle[] styles, IReadOnlyList<TextLink> links)
{
    public string PlainText { get; } = plainText;
    public RichTextStyle[] Styles { get; } = styles;
    public IReadOnlyList<TextLink> Links { get; } = links;

    public static RichTextDocument Plain(string text) =>
        new(text, Enumerable.Repeat(RichTextStyle.Plain, text.Length).ToArray(), []);
}

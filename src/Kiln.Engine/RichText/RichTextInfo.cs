using KilnEngine.UI;

namespace KilnEngine.RichText;

/// <summary>What a rich text's layout holds: its characters, words, lines, pages and links.</summary>
public sealed class RichTextInfo
{
    public RichTextInfo()
    {
        PlainText = string.Empty;
        linkInfo = [];
    }

    internal RichTextInfo(RichTextBase text, TextLayout layout)
    {
        textComponent = text;
        PlainText = layout.Document.PlainText;
        lineCount = layout.Lines.Length;
        characterCount = PlainText.Length;
        spaceCount = PlainText.Count(char.IsWhiteSpace);
        wordCount = PlainText.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Length;
        linkInfo = layout.Links
            .Select(l => new RichLinkInfo(text, l.Id, PlainText[Math.Clamp(l.StartIndex, 0, PlainText.Length)..Math.Clamp(l.EndIndex, l.StartIndex, PlainText.Length)], l.StartIndex))
            .ToArray();
    }

    public RichTextBase? textComponent { get; }

    public int characterCount { get; }

    public int spaceCount { get; }

    public int wordCount { get; }

    public int lineCount { get; }

    /// <summary>Texts are laid out on one page here.</summary>
    public int pageCount => characterCount > 0 ? 1 : 0;

    public int linkCount => linkInfo.Length;

    public RichLinkInfo[] linkInfo { get; }

    private string PlainText { get; }

    /// <summary>Forgets the information, as before the first layout.</summary>
    public RichTextInfo Cleared() => new();
}

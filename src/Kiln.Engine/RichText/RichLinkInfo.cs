/*
 * Holds a snapshot of one link, which RichTextInfo builds from the layout with the link text cut
 * from the tag-free plain text.
 */
namespace KilnEngine.RichText;

/// <summary>One link of a laid-out rich text: its id and text and where they stand in the text's characters.</summary>
public readonly struct RichLinkInfo
{
    internal RichLinkInfo(RichTextBase textComponent, string id, string text, int firstCharacterIndex)
    {
        this.textComponent = textComponent;
        LinkId = id;
        LinkText = text;
        // Both indexes take the link text's start in the plain text.
        linkIdFirstCharacterIndex = firstCharacterIndex;
        linkTextfirstCharacterIndex = firstCharacterIndex;
    }

    public RichTextBase textComponent { get; }

    /// <summary>
    /// .NET seeds string hashes per process, so never store this value.
    /// </summary>
    public int hashCode => StringComparer.Ordinal.GetHashCode(LinkId ?? string.Empty);

    public int linkIdFirstCharacterIndex { get; }

    public int linkIdLength => LinkId?.Length ?? 0;

    public int linkTextfirstCharacterIndex { get; }

    public int linkTextLength => LinkText?.Length ?? 0;

    /// <summary>
    /// Null in a default struct, which skips the constructor; hence the fallbacks to empty or 0.
    /// </summary>
    private string LinkId { get; }

    private string LinkText { get; }

    public string GetLinkID() => LinkId ?? string.Empty;

    public string GetLinkText() => LinkText ?? string.Empty;
}

namespace KilnEngine.UI;

/// <summary>The result of laying out a text in a rectangle.</summary>
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new(RichTextDocument.Plain(""), [], [], [], 0, 0);

    public TextLayout(RichTextDocument document, TextGlyph[] glyphs, TextLine[] lines, TextLayoutRun[] runs, float preferredWidth, float preferredHeight)
    {
        Document = document;
        Glyphs = glyphs;
        Lines = lines;
        Runs = runs;
        PreferredWidth = preferredWidth;
        PreferredHeight = preferredHeight;
    }

    public RichTextDocument Document { get; }
    public TextGlyph[] Glyphs { get; }
    public TextLine[] Lines { get; }
    public TextLayoutRun[] Runs { get; }
    public IReadOnlyList<TextLink> Links => Document.Links;

    /// <summary>Width of the widest line when nothing wraps.</summary>
    public float PreferredWidth { get; }

    /// <summary>Height of all lines at the width the layout was made for, truncation left aside.</summary>
    public float PreferredHeight { get; }

    /// <summary>Index into <see cref="Links"/> of the link under a point in local space, or -1.</summary>
    public int FindLinkAt(Vector2 localPoint)
    {
        for (int i = 0; i < Links.Count; i++)
            if (Links[i].Contains(localPoint)) return i;
        return -1;
    }
}

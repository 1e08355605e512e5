using KilnEngine.UI;

namespace KilnEngine.RichText;

/// <summary>
/// The base of the rich-text components: the engine's text label with the rich-text package's settings on top
/// (visible-character limit, character and word spacing, margins, auto-sizing between two sizes) and the laid-out
/// text's information. The layout is the label's: tags, links and line breaking as <see cref="Text"/> does them.
/// </summary>
public abstract class RichTextBase : Text
{
    private protected RichTextBase()
    {
        supportRichText = true;
    }

    /// <summary>Raised with the text information before the text's mesh is drawn.</summary>
    public event Action<RichTextInfo>? OnPreRenderText;

    /// <summary>How many characters are shown; the rest are laid out but hidden. A large number shows all.</summary>
    public int maxVisibleCharacters { get; set; } = 99999;

    public float characterSpacing { get; set; }

    public float wordSpacing { get; set; }

    /// <summary>Left, top, right and bottom margins inside the rectangle.</summary>
    public Vector4 margin { get; set; }

    /// <summary>The smallest and largest sizes that <see cref="enableAutoSizing"/> fits the text between.</summary>
    public float fontSizeMin { get => resizeTextMinSize; set => resizeTextMinSize = (int)value; }

    public float fontSizeMax { get => resizeTextMaxSize; set => resizeTextMaxSize = (int)value; }

    public bool enableAutoSizing { get => resizeTextForBestFit; set => resizeTextForBestFit = value; }

    public bool richText { get => supportRichText; set => supportRichText = value; }

    /// <summary>The information of the text as it is laid out now.</summary>
    public RichTextInfo textInfo => new(this, cachedLayout);

    /// <summary>Lays the text out now and raises the pre-render notice.</summary>
    public void ForceMeshUpdate()
    {
        SetVerticesDirty();
        OnPreRenderText?.Invoke(textInfo);
    }

    /// <summary>The plain text without tags.</summary>
    public string GetParsedText() => cachedLayout.Document.PlainText;

    /// <summary>The preferred size of a text laid out in this component's settings.</summary>
    public Vector2 GetPreferredValues() => new(preferredWidth, preferredHeight);

    /// <summary>The index of the link under a screen point, −1 for none.</summary>
    public int FindIntersectingLink(Vector3 screenPoint, Rendering.Camera? camera) => FindLinkAt(screenPoint, camera);
}

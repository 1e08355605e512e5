using KilnEngine.Rendering;
namespace KilnEngine.UI;

/// <summary>
/// A text label: font, size, style, alignment, line spacing, wrapping and overflow, rich-text tags with a link
/// table for hit tests. Its mesh holds one quad per character (mesh effects see and may copy them); it is
/// drawn as text runs, one per copy of the characters the effects leave in the mesh.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    private string m_Text = "";
    [SerializedField]
    private Font? m_Font;
    [SerializedField]
    private int m_FontSize = 14;
    [SerializedField]
    private FontStyle m_FontStyle = FontStyle.Normal;
    [SerializedField]
    private float m_LineSpacing = 1;
    [SerializedField]
    private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SerializedField]
    private bool m_RichText = true;
    [SerializedField]
    private HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializedField]
    private VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    [SerializedField]
    private bool m_BestFit;
    [SerializedField]
    private int m_BestFitMin = 10;
    [SerializedField]
    private int m_BestFitMax = 40;
    private TextLayout _layout = TextLayout.Empty;
    private bool _layoutDirty = true;
    private Rect _layoutRect;

    public virtual string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value) return;
            m_Text = value;
            SetLayoutDirty();
            SetVerticesDirty();
        }
    }

    public Font font { get => m_Font ?? Font.Default; set { m_Font = value; Changed(); } }
    public int fontSize { get => m_FontSize; set => Set(ref m_FontSize, Math.Max(0, value)); }
    public FontStyle fontStyle { get => m_FontStyle; set => Set(ref m_FontStyle, value); }
    public float lineSpacing { get => m_LineSpacing; set => Set(ref m_LineSpacing, value); }
    public TextAnchor alignment { get => m_Alignment; set => Set(ref m_Alignment, value); }
    public bool alignByGeometry;
    public bool supportRichText { get => m_RichText; set => Set(ref m_RichText, value); }
    public HorizontalWrapMode horizontalOverflow { get => m_HorizontalOverflow; set => Set(ref m_HorizontalOverflow, value); }
    public VerticalWrapMode verticalOverflow { get => m_VerticalOverflow; set => Set(ref m_VerticalOverflow, value); }
    public bool resizeTextForBestFit { get => m_BestFit; set => Set(ref m_BestFit, value); }
    public int resizeTextMinSize { get => m_BestFitMin; set => Set(ref m_BestFitMin, Math.Max(0, value)); }
    public int resizeTextMaxSize { get => m_BestFitMax; set => Set(ref m_BestFitMax, Math.Max(0, value)); }

    public override Color color
    {
        get => base.color;
        set
        {
            if (base.color != value) _layoutDirty = true;
            base.color = value;
        }
    }

    /// <summary>The layout of the current text in the current rect.</summary>
    public TextLayout cachedLayout
    {
        get
        {
            var r = rectTransform.rect;
            if (_layoutDirty || r.width != _layoutRect.width || r.height != _layoutRect.height || r.x != _layoutRect.x || r.y != _layoutRect.y)
            {
                _layout = Generate(r);
                _layoutRect = r;
                _layoutDirty = false;
            }
            return _layout;
        }
    }

    /// <summary>The link tags of the text: ids, character ranges and, once laid out, their boxes.</summary>
    public IReadOnlyList<TextLink> links => cachedLayout.Links;

    /// <summary>The size the text is laid out at (the best fit when that is on).</summary>
    public int resolvedFontSize { get; private set; }

    /// <summary>Index into <see cref="links"/> of the link under a screen point, or -1.</summary>
    public int FindLinkAt(Vector3 screenPoint, Camera? camera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, new Vector2(screenPoint.x, screenPoint.y), camera, out var local)) return -1;
        return cachedLayout.FindLinkAt(local);
    }

    public TextGenerationSettings GetGenerationSettings(int size) => new()
    {
        font = font,
        fontSize = size,
        fontStyle = fontStyle,
        color = color,
        lineSpacing = lineSpacing,
        alignment = alignment,
        horizontalOverflow = horizontalOverflow,
        verticalOverflow = verticalOverflow,
        richText = supportRichText,
    };

    /// <summary>Where in a rect an anchor sits, as fractions from the lower-left corner.</summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor)
    {
        var (x, y) = TextGenerator.AlignmentFractions(anchor);
        return new Vector2(x, 1 - y);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        foreach (var glyph in cachedLayout.Glyphs)
            ImageMeshBuilder.Quad(vh, glyph.Box, new Vector4(0, 0, 0, 0), glyph.Color);
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    public virtual float preferredWidth =>
        TextGenerator.Generate(m_Text, GetGenerationSettings(fontSize) with { horizontalOverflow = HorizontalWrapMode.Overflow }, new Rect(0, 0, 0, 0)).PreferredWidth;

    public virtual float preferredHeight =>
        TextGenerator.Generate(m_Text, GetGenerationSettings(fontSize) with { verticalOverflow = VerticalWrapMode.Overflow },
            new Rect(0, 0, rectTransform.rect.width, 0)).PreferredHeight;

    public override void SetVerticesDirty()
    {
        _layoutDirty = true;
        base.SetVerticesDirty();
    }

    private TextLayout Generate(Rect r)
    {
        int size = fontSize;
        if (m_BestFit && m_Text.Length > 0)
        {
            // The largest size from the maximum down whose lines all fit the rect.
            for (size = Math.Max(m_BestFitMin, m_BestFitMax); size > m_BestFitMin; size--)
            {
                var trial = TextGenerator.Generate(m_Text, GetGenerationSettings(size) with { verticalOverflow = VerticalWrapMode.Overflow }, r);
                bool widthFits = horizontalOverflow == HorizontalWrapMode.Wrap || trial.PreferredWidth <= r.width + 0.001f;
                if (widthFits && trial.PreferredHeight <= r.height + 0.001f) break;
            }
        }
        resolvedFontSize = size;
        return TextGenerator.Generate(m_Text, GetGenerationSettings(size), r);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _layoutDirty = true;
        SetLayoutDirty();
        SetVerticesDirty();
    }
}

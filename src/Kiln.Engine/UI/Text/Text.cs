using KilnEngine.Rendering;
namespace KilnEngine.UI;

/// <summary>
/// A text label: font, size, style, alignment, line spacing, wrapping and overflow, rich-text tags with a link
/// table for hit tests. Its mesh holds one quad per character (mesh effects see and may copy them); it is
/// drawn as text runs, one per copy of the characters the effects leave in the mesh.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle = FontStyle.Normal;
    private float _lineSpacing = 1;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _richText = true;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _bestFitMin = 10;
    private int _bestFitMax = 40;
    private TextLayout _layout = TextLayout.Empty;
    private bool _layoutDirty = true;
    private Rect _layoutRect;

    public virtual string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetLayoutDirty();
            SetVerticesDirty();
        }
    }

    public Font font { get => _font ?? Font.Default; set { _font = value; Changed(); } }
    public int fontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(0, value)); }
    public FontStyle fontStyle { get => _fontStyle; set => Set(ref _fontStyle, value); }
    public float lineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public TextAnchor alignment { get => _alignment; set => Set(ref _alignment, value); }
    public bool alignByGeometry { get; set; }
    public bool supportRichText { get => _richText; set => Set(ref _richText, value); }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set => Set(ref _horizontalOverflow, value); }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set => Set(ref _verticalOverflow, value); }
    public bool resizeTextForBestFit { get => _bestFit; set => Set(ref _bestFit, value); }
    public int resizeTextMinSize { get => _bestFitMin; set => Set(ref _bestFitMin, Math.Max(0, value)); }
    public int resizeTextMaxSize { get => _bestFitMax; set => Set(ref _bestFitMax, Math.Max(0, value)); }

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
        TextGenerator.Generate(_text, GetGenerationSettings(fontSize) with { horizontalOverflow = HorizontalWrapMode.Overflow }, new Rect(0, 0, 0, 0)).PreferredWidth;

    public virtual float preferredHeight =>
        TextGenerator.Generate(_text, GetGenerationSettings(fontSize) with { verticalOverflow = VerticalWrapMode.Overflow },
            new Rect(0, 0, rectTransform.rect.width, 0)).PreferredHeight;

    public override void SetVerticesDirty()
    {
        _layoutDirty = true;
        base.SetVerticesDirty();
    }

    private TextLayout Generate(Rect r)
    {
        int size = fontSize;
        if (_bestFit && _text.Length > 0)
        {
            // The largest size from the maximum down whose lines all fit the rect.
            for (size = Math.Max(_bestFitMin, _bestFitMax); size > _bestFitMin; size--)
            {
                var trial = TextGenerator.Generate(_text, GetGenerationSettings(size) with { verticalOverflow = VerticalWrapMode.Overflow }, r);
                bool widthFits = horizontalOverflow == HorizontalWrapMode.Wrap || trial.PreferredWidth <= r.width + 0.001f;
                if (widthFits && trial.PreferredHeight <= r.height + 0.001f) break;
            }
        }
        resolvedFontSize = size;
        return TextGenerator.Generate(_text, GetGenerationSettings(size), r);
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

namespace KilnEngine.UI;

/// <summary>Everything text layout needs besides the text and the rectangle.</summary>
public sealed record TextGenerationSettings
{
    public Font font { get; init; } = Font.Default;
    public int fontSize { get; init; } = 14;
    public FontStyle fontStyle { get; init; } = FontStyle.Normal;
    public Color color { get; init; } = Color.white;
    /// <summary>Distance between line tops as a multiple of the line height.</summary>
    public float lineSpacing { get; init; } = 1f;
    public TextAnchor alignment { get; init; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; init; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; init; } = VerticalWrapMode.Truncate;
    public bool richText { get; init; } = true;
}

namespace KilnEngine.RichText;

/// <summary>A rich text drawn on a UI canvas.</summary>
public sealed class RichTextUI : RichTextBase
{
    /// <summary>Left, bottom, right and top insets of the mask's rectangle.</summary>
    public Vector4 maskOffset { get; set; }

    /// <summary>Raised with the text information before the text's mesh is drawn.</summary>
    public new event Action<RichTextInfo>? OnPreRenderText
    {
        add => base.OnPreRenderText += value;
        remove => base.OnPreRenderText -= value;
    }
}

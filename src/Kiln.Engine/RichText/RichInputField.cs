using KilnEngine.UI;

namespace KilnEngine.RichText;

/// <summary>
/// The rich-text package's input field: the engine's input field, showing its text in a rich-text component, with
/// the package's point size and the rich-text switch of what is typed.
/// </summary>
public sealed class RichInputField : InputField
{
    /// <summary>The rich text that shows what is typed.</summary>
    public RichTextBase? textViewport { get; set; }

    public float pointSize { get; set; } = 14f;

    /// <summary>Whether typed tags are kept as tags.</summary>
    public bool richText { get; set; }

    /// <summary>Whether the caret and selection are drawn while the field is not focused.</summary>
    public bool resetOnDeActivation { get; set; } = true;
}

namespace KilnEngine.RichText;

/// <summary>
/// A rich text meant for a mesh in the scene. The desktop draws rich text through a canvas only: the sorting
/// settings are kept for the scripts and apply when the text sits under a canvas of the camera's space.
/// </summary>
public sealed class RichTextMesh : RichTextBase
{
    public string sortingLayerName { get; set; } = "Default";

    public int sortingOrder { get; set; }

    public int sortingLayerID { get; set; }

    /// <summary>Raised with the text information before the text's mesh is drawn.</summary>
    public new event Action<RichTextInfo>? OnPreRenderText
    {
        add => base.OnPreRenderText += value;
        remove => base.OnPreRenderText -= value;
    }
}

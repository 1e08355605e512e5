using KilnEngine.Story;

namespace Timeline.K27;

#pragma warning disable IDE1006 // the story's own names
/// <summary>A dialogue clip: each play gets its own copy of the template.</summary>
public sealed class TalkWindowPlayableAsset : ClipAsset
{
    [ExNoFoldOut]
    public TalkWindowBehaviour template = new();

    public override ClipCaps clipCaps => ClipCaps.None;

    public override object CreateBehaviour() => template.Copy();
}
#pragma warning restore IDE1006

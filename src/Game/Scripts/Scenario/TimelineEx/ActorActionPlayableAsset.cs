using KilnEngine.Story;

namespace Timeline.K27;

#pragma warning disable IDE1006 // the story's own names
/// <summary>A pose clip: each play gets its own copy of the template.</summary>
public sealed class ActorActionPlayableAsset : ClipAsset
{
    [ExNoFoldOut]
    public ActorActionBehaviour template = new();

    public override ClipCaps clipCaps => ClipCaps.None;

    public override object CreateBehaviour() => template.Copy();
}
#pragma warning restore IDE1006

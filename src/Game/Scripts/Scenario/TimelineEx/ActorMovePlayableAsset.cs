using KilnEngine.Story;

namespace Timeline.K27;

#pragma warning disable IDE1006 // the story's own names
/// <summary>A walk clip: each play gets its own copy of the template.</summary>
public sealed class ActorMovePlayableAsset : ClipAsset
{
    [ExNoFoldOut]
    public ActorMoveBehaviour template = new();

    public override ClipCaps clipCaps => ClipCaps.Extrapolation | ClipCaps.Blending;

    public override object CreateBehaviour() => template.Copy();
}
#pragma warning restore IDE1006

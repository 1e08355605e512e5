using KilnEngine;

namespace Timeline.K27;

#pragma warning disable IDE1006 // the story's own names
/// <summary>A walk of a story character: the path in the character's local coordinates.</summary>
[Serializable]
public sealed class ActorMoveBehaviour
{
    public List<Vector3> path = [];

    public ActorMoveBehaviour Copy() => new() { path = [.. path] };
}
#pragma warning restore IDE1006

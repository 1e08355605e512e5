using KilnEngine.Story;

namespace Timeline.K27;

/// <summary>The pose track of a story character (bound to an <see cref="NpcActor"/>); clip data: <c>{"action": "Hurt"}</c>.</summary>
public sealed class ActorActionTrack : TimelineTrack
{
    public override TrackMixer? CreateMixer() => new ActorActionBehaviour();

    public override object? ReadClipData(string data) =>
        new ActorActionPlayableAsset { template = StoryClipData.Read<ActorActionBehaviour>(data, name) };
}

using KilnEngine.Story;

namespace Timeline.K27;

/// <summary>The dialogue track (bound to a <see cref="ScenarioTalkWindow"/>); clip data: <c>{"talks": [{"npc": "guide", "text": "..."}]}</c>.</summary>
public sealed class TalkWindowTrack : TimelineTrack
{
    public override TrackMixer? CreateMixer() => new TalkWindowBehaviour();

    public override object? ReadClipData(string data) =>
        new TalkWindowPlayableAsset { template = StoryClipData.Read<TalkWindowBehaviour>(data, name) };
}

using KilnEngine;
using KilnEngine.Story;
using Timeline.K27;

namespace Client.Samples;

/// <summary>
/// Plays a story timeline asset on the director when the scene starts: the tracks are made from
/// their type names, the character tracks are bound to <see cref="actor"/> and the dialogue track to
/// <see cref="talkWindow"/>. Stands in for the scripts, which would do the same through the bindings.
/// </summary>
public sealed class StoryTimeline : Behaviour
{
    public TimelineAsset? timeline;
    public TimelineDirector? director;
    public NpcActor? actor;
    public ScenarioTalkWindow? talkWindow;

    void OnStart()
    {
        if (timeline is null || director is null)
        {
            Log.Error($"{Name}: a story needs its timeline and its director.", this);
            return;
        }
        var story = KilnEngine.Story.Timeline.FromAsset(timeline, MakeTrack);
        foreach (var track in story.tracks)
        {
            object? binding = track switch
            {
                ActorMoveTrack or ActorActionTrack => actor,
                TalkWindowTrack => talkWindow,
                _ => null,
            };
            director.SetBinding(track, binding);
        }
        director.Play(story);
    }

    private TimelineTrack MakeTrack(TimelineTrackData data)
    {
        var type = typeof(TalkWindowTrack).Assembly.GetType(data.type) ?? typeof(TimelineTrack).Assembly.GetType(data.type);
        if (type is null || !typeof(TimelineTrack).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Log.Error($"{Name}: the track '{data.name}' has the unknown type '{data.type}'; it plays nothing.", this);
            return new TimelineTrack();
        }
        return (TimelineTrack)Activator.CreateInstance(type)!;
    }
}

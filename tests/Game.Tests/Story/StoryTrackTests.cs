/*
 * Checks how the pose, walk and talk tracks turn a director time into changes on the bound
 * character or window, and how clip data is read from text. Most tests build a track on the shared
 * timeline, fill it through the Pose, Walk and Talk helpers, and call At to evaluate single
 * moments without playing. The character and window keep their state between such calls, so the
 * order of the times matters. For talk tracks the window's CurInput holds the index of the clip it
 * is following, or -1 when there is none.
 */
using KilnEngine;
using KilnEngine.Story;
using Timeline.K27;

namespace Game.Tests.Story;

[Collection(ScriptMachineCollection.Name)]
public sealed class StoryTrackTests : IDisposable
{
    private readonly StoryWorld _story = new();
    /// <summary>
    /// Written in full because the bare name Timeline would mean the global namespace that also
    /// holds Timeline.K27.
    /// </summary>
    private readonly KilnEngine.Story.Timeline _timeline = new() { duration = 20 };

    public void Dispose() => _story.Dispose();

    [Fact]
    public void Every_weighted_pose_clip_applies_in_index_order()
    {
        var track = _timeline.AddTrack<ActorActionTrack>("Poses");
        // The clips cover 0 to 5, 1 to 6 and 8 to 13, so time 2 lies in the first two and time 9
        // in the third alone.
        track.CreateClip(0, 5, Pose(ActorActionBehaviour.Action.Hurt));
        track.CreateClip(1, 5, Pose(ActorActionBehaviour.Action.Idle));
        track.CreateClip(8, 5, Pose(ActorActionBehaviour.Action.Down));
        At(track, _story.Actor, 2);
        // Hurt first, then Idle: the later clip has the last word.
        Assert.Equal(NpcActor.State.IDLE, _story.Actor.CurrentState);
        Assert.True(_story.Animator.IsParameterSet("ChangeState"));
        At(track, _story.Actor, 9);
        Assert.Equal(NpcActor.State.DOWN, _story.Actor.CurrentState);
    }

    [Fact]
    public void The_walk_takes_the_highest_weighted_clip_s_path_itself_by_its_share_of_the_clip()
    {
        var track = _timeline.AddTrack<ActorMoveTrack>("Walk");
        // This clip covers 0 to 10 and the next one 2 to 6, so both are active at times 2 and 5
        // and the second one's path is expected there.
        track.CreateClip(0, 10, Walk(new Vector3(5f, 5f, 0f), new Vector3(6f, 5f, 0f)));
        var second = Walk(Vector3.zero, new Vector3(4f, 0f, 0f));
        track.CreateClip(2, 4, second);
        At(track, _story.Actor, 2);
        Assert.Equal(Vector3.zero, _story.Actor.transform.localPosition);
        // The second clip is (5 - 2) / 4 = 0.75 through, which is 3 along its path of length 4.
        At(track, _story.Actor, 5);
        Assert.Equal(new Vector3(3f, 0f, 0f), _story.Actor.transform.localPosition);
        Assert.Equal(new Vector3(4f, 0f, 0f), _story.Actor.pathTargets[^1]);
        // Only the first clip is left here. Its share is 8 / 10 = 0.8 of a path of length 1, so x
        // is 5 + 0.8.
        At(track, _story.Actor, 8);
        Assert.Equal(new Vector3(5.8f, 5f, 0f), _story.Actor.transform.localPosition);
    }

    [Fact]
    public void A_clip_of_no_duration_is_at_its_start()
    {
        // The last two arguments are the time within the clip and its duration. A duration of zero
        // must give 0 instead of the NaN of 0 / 0; the second case is 1 / 4.
        Assert.Equal(0f, StoryClipTime.Share(new MixerInput(new TimelineClip(), null, 1f, 0, 0)));
        Assert.Equal(0.25f, StoryClipTime.Share(new MixerInput(new TimelineClip(), null, 1f, 1, 4)));
    }

    [Fact]
    public void A_talk_clip_cuts_its_time_into_lines_plus_one_slices()
    {
        var track = _timeline.AddTrack<TalkWindowTrack>("Talk");
        // Three lines over 4 seconds make four slices of 1 second. Time 1.5 falls in slice 1,
        // "two"; time 3.5 falls in slice 3, past the last line, which finishes the dialogue.
        track.CreateClip(0, 4, Talk("one", "two", "three"));
        // Marks the window as done with any earlier dialogue, so that the clip may start its own.
        _story.Window.finished = true;
        At(track, _story.Window, 1.5);
        Assert.Equal(("two", 1, 0), (_story.Window.content!.text, _story.Window.curTalk, _story.Window.CurInput));
        Assert.True(_story.Window.gameObject.activeSelf);
        At(track, _story.Window, 3.5);
        Assert.True(_story.Window.IsFinished);
        Assert.False(_story.Window.gameObject.activeSelf);
        // Later frames of the same clip change nothing.
        At(track, _story.Window, 3.9);
        Assert.True(_story.Window.IsFinished);
        Assert.Equal(0, _story.Window.CurInput);
    }

    [Fact]
    public void A_fresh_window_shows_its_first_clip_s_lines_and_a_finished_one_waits_for_the_next_clip()
    {
        var track = _timeline.AddTrack<TalkWindowTrack>("Talk");
        track.CreateClip(0, 4, Talk("one", "two"));
        track.CreateClip(4, 4, Talk("three"));
        // A fresh window does not count as finished, yet it has no dialogue open, so the first
        // clip must start its lines without finishing anything first.
        Assert.False(_story.Window.IsFinished);

        At(track, _story.Window, 0.5);

        Assert.Equal(("one", 0, 0), (_story.Window.content!.text, _story.Window.curTalk, _story.Window.CurInput));
        Assert.True(_story.Window.gameObject.activeSelf);
        Assert.DoesNotContain("FinishTalk", _story.Log.ToString(), StringComparison.Ordinal);
        // The first call moves on to "two" and the second goes past the last line, finishing the
        // dialogue before the clip's own time would.
        _story.Window.NextTalk();
        _story.Window.NextTalk();
        Assert.True(_story.Window.IsFinished);
        // The same clip, now finished, starts nothing again; the next clip starts its own lines.
        At(track, _story.Window, 3);
        Assert.True(_story.Window.IsFinished);
        // This is 0.5 into the second clip, whose single line gives two slices of 2 seconds, so
        // "three" is still showing.
        At(track, _story.Window, 4.5);
        Assert.Equal(("three", 1), (_story.Window.content.text, _story.Window.CurInput));
        Assert.False(_story.Window.IsFinished);
    }

    [Fact]
    public void A_talk_clip_that_ends_with_its_dialogue_open_finishes_it_and_the_next_clip_starts_its_own()
    {
        var track = _timeline.AddTrack<TalkWindowTrack>("Talk");
        track.CreateClip(0, 4, Talk("one", "two"));
        track.CreateClip(4, 4, Talk("three", "four"));
        _story.Window.finished = true;
        At(track, _story.Window, 0.1);
        Assert.Equal("one", _story.Window.content!.text);
        // The first clip is over with its dialogue still open. That dialogue is finished first,
        // which logs the warning, and only then do the second clip's lines start, all in one
        // evaluation.
        At(track, _story.Window, 4.1);
        Assert.Equal(("three", 1), (_story.Window.content.text, _story.Window.CurInput));
        Assert.Contains("[Warning] FinishTalk", _story.Log.ToString(), StringComparison.Ordinal);
        // Both clips have ended by 8, so the open dialogue is closed and the clip index goes back
        // to -1.
        At(track, _story.Window, 9);
        Assert.True(_story.Window.IsFinished);
        Assert.Equal(-1, _story.Window.CurInput);
    }

    [Fact]
    public void A_clip_that_begins_while_another_s_dialogue_is_open_goes_on_with_it_by_its_own_time()
    {
        var track = _timeline.AddTrack<TalkWindowTrack>("Talk");
        track.CreateClip(0, 10, Talk("a", "b", "c"));
        track.CreateClip(2, 6, Talk("x", "y"));
        _story.Window.finished = true;
        At(track, _story.Window, 1);
        At(track, _story.Window, 3);
        Assert.Equal(("a", 1), (_story.Window.content!.text, _story.Window.CurInput));
    }

    [Fact]
    public void An_unbound_talk_track_or_an_empty_one_leaves_the_window_as_it_is()
    {
        var track = _timeline.AddTrack<TalkWindowTrack>("Talk");
        track.CreateClip(0, 4, Talk("one"));
        // The value 5 is a marker: one clip could only give 0 and no active clip -1, so a 5
        // afterwards shows the window was not touched.
        _story.Window.CurInput = 5;
        At(track, null, 1);
        Assert.Equal(5, _story.Window.CurInput);
        var empty = new KilnEngine.Story.Timeline { duration = 5 };
        var none = empty.AddTrack<TalkWindowTrack>("Nothing");
        _story.Director.timeline = empty;
        _story.Director.SetBinding(none, _story.Window);
        _story.Director.Evaluate();
        Assert.Equal(5, _story.Window.CurInput);
    }

    [Fact]
    public void A_talk_clip_without_lines_finishes_at_once()
    {
        var track = _timeline.AddTrack<TalkWindowTrack>("Talk");
        // With no lines there is a single slice, and its index 0 is already past the end, so the
        // dialogue finishes at time 0.
        track.CreateClip(0, 4, Talk());
        _story.Window.finished = true;
        At(track, _story.Window, 0);
        Assert.True(_story.Window.IsFinished);
        Assert.False(_story.Window.gameObject.activeSelf);
    }

    [Fact]
    public void Clip_data_is_read_from_its_text_and_unreadable_data_names_its_track()
    {
        // The second point has no z, which must read as 0.
        var walk = (ActorMovePlayableAsset)new ActorMoveTrack { name = "Walk" }.ReadClipData("""{"path":[{"x":1,"y":2,"z":0},{"x":3,"y":2}]}""")!;
        Assert.Equal([new Vector3(1f, 2f, 0f), new Vector3(3f, 2f, 0f)], walk.template.path);
        Assert.Equal(ClipCaps.Extrapolation | ClipCaps.Blending, walk.clipCaps);
        // Pins the number behind the flags as well as their names.
        Assert.Equal(18, (int)walk.clipCaps);
        var pose = (ActorActionPlayableAsset)new ActorActionTrack().ReadClipData("""{"action":"Down"}""")!;
        Assert.Equal(ActorActionBehaviour.Action.Down, pose.template.action);
        var talk = (TalkWindowPlayableAsset)new TalkWindowTrack().ReadClipData("""{"talks":[{"npc":"guide","text":"你好"}]}""")!;
        Assert.Equal(("guide", "你好"), (talk.template.talks[0].npc, talk.template.talks[0].text));
        // The behaviour must get a talk list of its own, so that changing it at run time does not
        // alter the asset's template.
        Assert.NotSame(talk.template.talks, ((TalkWindowBehaviour)talk.CreateBehaviour()).talks);

        var error = Assert.Throws<InvalidDataException>(() => new TalkWindowTrack { name = "Lines" }.ReadClipData("{\"talks\": [oops]}"));
        Assert.Contains("'Lines'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Evaluates the timeline at one moment. The binding and time are set before Evaluate, which
    /// applies them at once, with no Play and no engine step; a null binding leaves the track
    /// unbound.
    /// </summary>
    private void At(TimelineTrack track, object? binding, double time)
    {
        _story.Director.timeline = _timeline;
        _story.Director.SetBinding(track, binding);
        _story.Director.time = time;
        _story.Director.Evaluate();
    }

    private static ActorActionPlayableAsset Pose(ActorActionBehaviour.Action action) => new() { template = new ActorActionBehaviour { action = action } };

    private static ActorMovePlayableAsset Walk(params Vector3[] path) => new() { template = new ActorMoveBehaviour { path = [.. path] } };

    private static TalkWindowPlayableAsset Talk(params string[] lines) => new() { template = new TalkWindowBehaviour { talks = StoryWorld.Lines(lines) } };
}

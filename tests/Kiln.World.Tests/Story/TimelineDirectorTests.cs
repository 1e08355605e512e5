/*
 * Checks how a director evaluates, plays, pauses, stops and wraps a timeline. The constructor sets
 * up a recording track with clips from 0 to 2 and from 1 to 3, so the timeline lasts 3 seconds,
 * and logs the director's events with the time read inside the handler. Tests either set a time
 * and evaluate it directly, or call Play and advance the engine frame by frame, then compare the
 * track's lines and the events.
 */
using Kiln.Tests.Shared;
using KilnEngine.Story;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Story;

[Collection(WorldCollection.Name)]
public sealed class TimelineDirectorTests
{
    private readonly Timeline _timeline = new();
    private readonly RecordingTrack _track;
    private readonly TimelineDirector _director;
    private readonly List<string> _events = [];

    public TimelineDirectorTests()
    {
        FreshProcess.Reset();
        _track = _timeline.AddTrack<RecordingTrack>("talk");
        _track.CreateClip(0, 2);
        _track.CreateClip(1, 2);
        _director = new GameObject("director").AddComponent<TimelineDirector>();
        // Switched off so that stepping the engine does not start it; tests call Play themselves.
        _director.playOnStart = false;
        _director.timeline = _timeline;
        _director.played += d => _events.Add($"played {d.time}");
        _director.paused += d => _events.Add($"paused {d.time}");
        _director.stopped += d => _events.Add($"stopped {d.time}");
    }

    /// <summary>
    /// Returns the newest line of the shared track. It needs at least one recorded frame, and with
    /// the track muted it would return an older line.
    /// </summary>
    private string EvaluateAt(double time)
    {
        _director.time = time;
        _director.Evaluate();
        return _track.Frames[^1];
    }

    /// <summary>
    /// Local time is clamped to the clip: 0 before it starts, its duration after it ends. At 2.0
    /// the first clip already has weight 0, so the end is exclusive. Where the clips overlap, at
    /// 1.5, both keep weight 1; weights are not shared out.
    /// </summary>
    [Theory]
    [InlineData(0.0, "t=0 1@0/2 0@0/2")]
    [InlineData(0.5, "t=0.5 1@0.5/2 0@0/2")]
    [InlineData(1.5, "t=1.5 1@1.5/2 1@0.5/2")]
    [InlineData(2.0, "t=2 0@2/2 1@1/2")]
    [InlineData(3.0, "t=3 0@2/2 0@2/2")]
    public void Each_input_has_its_weight_and_local_time(double time, string expected)
    {
        Assert.Equal(expected, EvaluateAt(time));
    }

    /// <summary>
    /// The ramps last 0.5 s: at 0.25 the weight is 0.25 / 0.5, and at 1.75 it is (2 - 1.75) / 0.5,
    /// both 0.5. The second clip has no easing and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.25, "t=0.25 0.5@0.25/2 0@0/2")]
    [InlineData(1.75, "t=1.75 0.5@1.75/2 1@0.75/2")]
    [InlineData(2.5, "t=2.5 0@2/2 1@1.5/2")]
    public void Ease_in_and_out_ramp_the_weight(double time, string expected)
    {
        _track.clips[0].easeInDuration = 0.5;
        _track.clips[0].easeOutDuration = 0.5;
        Assert.Equal(expected, EvaluateAt(time));
    }

    [Fact]
    public void A_held_clip_keeps_full_weight_on_its_end_until_the_next_clip_starts()
    {
        var track = _timeline.AddTrack<RecordingTrack>("held");
        track.CreateClip(0, 1).postExtrapolation = ClipExtrapolation.Hold;
        track.CreateClip(2, 1);
        // 1.5 lies in the gap between the clips, where the first holds its last moment; at 2.5 the
        // second has taken over.
        _director.time = 1.5;
        _director.Evaluate();
        Assert.Equal("t=1.5 1@1/1 0@0/1", track.Frames[^1]);
        _director.time = 2.5;
        _director.Evaluate();
        Assert.Equal("t=2.5 0@1/1 1@0.5/1", track.Frames[^1]);
    }

    [Fact]
    public void Playing_evaluates_the_start_then_moves_with_the_frame_time_and_stops_at_the_end()
    {
        _director.Play();
        Assert.Equal(DirectorState.Playing, _director.state);
        Assert.Equal(["played 0"], _events);
        Assert.Empty(_track.Frames);

        // Play raises its event at once but evaluates nothing. The first step shows t = 0 without
        // moving on, and the second shows 0.25.
        Engine.Step(0.25f);
        Engine.Step(0.25f);
        Assert.Equal(["t=0 1@0/2 0@0/2", "t=0.25 1@0.25/2 0@0/2"], _track.Frames);

        for (int i = 0; i < 12; i++)
        {
            Engine.Step(0.25f);
        }

        // The thirteenth step in all reaches 12 * 0.25 = 3, so the end itself is still evaluated.
        // The event reads "stopped 0" because the time is set back before the handlers run.
        Assert.Equal("t=3 0@2/2 0@2/2", _track.Frames[^1]);
        Assert.Equal(["played 0", "stopped 0"], _events);
        Assert.Equal(DirectorState.Stopped, _director.state);
        Assert.Equal(0, _director.time);
        var frames = _track.Frames.Count;
        Engine.Step(0.25f);
        Assert.Equal(frames, _track.Frames.Count);
    }

    [Fact]
    public void Pause_holds_the_time_and_resume_raises_played_from_where_it_was()
    {
        _director.Play();
        Engine.Step(0.25f);
        Engine.Step(0.25f);
        _director.Pause();
        // Pausing, resuming or stopping a second time must raise no further event.
        _director.Pause();
        var frames = _track.Frames.Count;
        Engine.Step(0.25f);
        Assert.Equal(frames, _track.Frames.Count);
        _director.Resume();
        _director.Resume();
        Engine.Step(0.25f);
        // Resuming moves on by a whole frame at once, from 0.25 to 0.5, unlike Play, whose first
        // step shows the starting time.
        Assert.Equal("t=0.5 1@0.5/2 0@0/2", _track.Frames[^1]);
        _director.Stop();
        _director.Stop();
        Assert.Equal(["played 0", "paused 0.25", "played 0.25", "stopped 0"], _events);
    }

    [Theory]
    [InlineData(DirectorWrapMode.Hold, 3.0, DirectorState.Playing)]
    [InlineData(DirectorWrapMode.Loop, 0.25, DirectorState.Playing)]
    public void Wrap_modes_hold_or_loop_at_the_end(DirectorWrapMode mode, double timeAfter, DirectorState stateAfter)
    {
        _director.extrapolationMode = mode;
        _director.time = 2.5;
        _director.Play();
        // The first step evaluates 2.5, and three more would lead to 3.25. Hold clamps that to 3;
        // Loop takes off the length of 3 and leaves 0.25.
        Engine.Step(0.25f);
        Engine.Step(0.25f);
        Engine.Step(0.25f);
        Engine.Step(0.25f);
        Assert.Equal(timeAfter, _director.time, 5);
        Assert.Equal(stateAfter, _director.state);
        Assert.DoesNotContain(_events, e => e.StartsWith("stopped", StringComparison.Ordinal));
    }

    [Fact]
    public void Mixers_receive_their_track_binding_and_a_muted_track_is_skipped()
    {
        var target = new GameObject("actor");
        _director.SetBinding(_track, target);
        EvaluateAt(0.5);
        Assert.Same(target, _track.LastBinding);
        _track.muted = true;
        var frames = _track.Frames.Count;
        _director.Evaluate();
        Assert.Equal(frames, _track.Frames.Count);
    }

    [Fact]
    public void A_director_playing_on_start_begins_once_started()
    {
        // playOnStart is left at its default, and one step is enough to start it.
        var director = new GameObject("auto").AddComponent<TimelineDirector>();
        director.timeline = _timeline;
        Engine.Step(0.1f);
        Assert.Equal(DirectorState.Playing, director.state);
    }

    [Fact]
    public void Clip_behaviours_are_made_once_per_play()
    {
        var made = 0;
        var clip = new CountingClip(() => made++);
        _track.CreateClip(0, 1, clip);
        _director.Play();
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.Equal(1, made);
        _director.Stop();
        _director.Play();
        // No step ran since the second Play, so Play itself makes the behaviours.
        Assert.Equal(2, made);
    }

    [Fact]
    public void The_activation_track_shows_its_object_only_inside_a_clip()
    {
        var shown = new GameObject("shown");
        var track = _timeline.AddTrack<ActivationTrack>("show");
        track.CreateClip(1, 1);
        _director.SetBinding(track, shown);
        // The object begins active, so evaluating before the clip, which runs from 1 to 2, must
        // switch it off.
        EvaluateAt(0.5);
        Assert.False(shown.activeSelf);
        EvaluateAt(1.5);
        Assert.True(shown.activeSelf);
    }

    [Fact]
    public void A_timeline_asset_becomes_tracks_of_clips()
    {
        var asset = new TimelineAsset { Name = "intro", duration = 5f };
        asset.tracks.Add(new TimelineTrackData
        {
            name = "lines", type = "talk",
            clips = [new TimelineClipData { name = "hello", start = 1f, duration = 2f, data = "{\"x\":1}" }],
        });
        var timeline = Timeline.FromAsset(asset, data => data.type == "talk" ? new RecordingTrack() : new TimelineTrack());
        var track = Assert.IsType<RecordingTrack>(Assert.Single(timeline.tracks));
        Assert.Equal("lines", track.name);
        var clip = Assert.Single(track.clips);
        // The end is start plus duration, 1 + 2 = 3, and the data string is passed on unparsed as
        // the clip's asset. The timeline keeps the asset's 5 seconds although its clip ends at 3.
        Assert.Equal((1.0, 3.0, "hello", "{\"x\":1}"), (clip.start, clip.end, clip.displayName, clip.asset as string));
        Assert.Equal(5.0, timeline.duration);
    }

    private sealed class CountingClip(Action onCreate) : ClipAsset
    {
        public override object CreateBehaviour()
        {
            onCreate();
            return new object();
        }
    }
}

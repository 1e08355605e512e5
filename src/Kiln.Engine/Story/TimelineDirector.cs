/*
 * Plays a Timeline as a small state machine. While enabled, the director sits in its world's
 * DirectorUpdater, whose update calls Advance; that moves _time by the chosen clock and passes it
 * to EvaluateAt, which works out clip weights and local times and calls each track's mixer. Mixers
 * and clip behaviours live in _graph, built when Play leaves Stopped or when Evaluate finds none,
 * and dropped when Stop ends a play; pausing keeps graph and time. OnCreated turns a scene's
 * timeline asset into the timeline and its bindings, which OnStart may then play.
 */
namespace KilnEngine.Story;

/// <summary>Plays a timeline: each frame after the update callbacks its time moves on and every track's
/// mixer is called with its clips' weights and local times. The first frame after <see cref="Play"/>
/// evaluates the time it started from.</summary>
public sealed class TimelineDirector : Behaviour
{
    private readonly Dictionary<TimelineTrack, object?> _bindings = [];
    /// <summary>
    /// Behaviours follows the track's clip order at build time, so a clip added later has no slot
    /// in it.
    /// </summary>
    private List<(TimelineTrack Track, TrackMixer Mixer, object?[] Behaviours)>? _graph;
    private bool _evaluateBeforeAdvancing;
    private double _time;

    /// <summary>Raised by <see cref="Play"/> and <see cref="Resume"/>.</summary>
    public event Action<TimelineDirector>? played;

    public event Action<TimelineDirector>? paused;

    public event Action<TimelineDirector>? stopped;

    public Timeline? timeline { get; set; }

#pragma warning disable IDE1006, CS0649 // saved fields keep the names scene files store; only scene files set them
    /// <summary>A timeline asset set in a scene or template: made into <see cref="timeline"/> when the director is
    /// created (unless it has one), each track taking its class from its type name.</summary>
    [SerializedField] private TimelineAsset? playableAsset;

    /// <summary>What the tracks of <see cref="playableAsset"/> drive, set beside it in the scene or template.</summary>
    [SerializedField] private List<TimelineSceneBinding> sceneBindings = [];
#pragma warning restore IDE1006, CS0649

    /// <summary>Starts playing when the component starts.</summary>
    public bool playOnStart { get; set; } = true;

    public DirectorWrapMode extrapolationMode { get; set; } = DirectorWrapMode.None;

    public DirectorUpdateMode timeUpdateMode { get; set; } = DirectorUpdateMode.GameTime;

    public DirectorState state { get; private set; } = DirectorState.Stopped;

    /// <summary>Seconds into the timeline.</summary>
    public double time
    {
        get => _time;
        // Only stores the time; mixers see it at the next evaluation. Past the end is allowed, and
        // the next moving Advance applies the wrap mode.
        set => _time = Math.Max(0, value);
    }

    public double duration => timeline?.duration ?? 0;

    public void Play(Timeline value)
    {
        if (!ReferenceEquals(timeline, value))
        {
            // Must come before the swap: from Paused, Play would otherwise keep the graph of the
            // old timeline.
            Stop();
            timeline = value;
        }

        Play();
    }

    /// <summary>Starts (or resumes) playing; nothing happens without a timeline or while already playing.</summary>
    public void Play()
    {
        if (timeline == null || state == DirectorState.Playing)
        {
            return;
        }

        // A paused director keeps its mixers and per-play behaviours; a start from Stopped
        // replaces even a graph that Evaluate built.
        if (state == DirectorState.Stopped)
        {
            BuildGraph();
        }

        state = DirectorState.Playing;
        // Set after a pause too, so Play spends one frame evaluating the current time, while
        // Resume moves on at once.
        _evaluateBeforeAdvancing = true;
        DispatchFailures.RaiseEach(played, this);
    }

    public void Pause()
    {
        if (state != DirectorState.Playing)
        {
            return;
        }

        state = DirectorState.Paused;
        DispatchFailures.RaiseEach(paused, this);
    }

    /// <summary>Goes on playing after a pause.</summary>
    public void Resume()
    {
        if (state != DirectorState.Paused)
        {
            return;
        }

        state = DirectorState.Playing;
        DispatchFailures.RaiseEach(played, this);
    }

    /// <summary>Stops playing and puts the time back to 0.</summary>
    public void Stop()
    {
        if (state == DirectorState.Stopped)
        {
            return;
        }

        state = DirectorState.Stopped;
        _time = 0;
        // State, time and graph are reset before any callback runs, so an OnStop or listener that
        // calls Stop again returns at once, and one that calls Play gets a fresh graph this loop
        // does not touch.
        var graph = _graph;
        _graph = null;
        foreach (var (_, mixer, _) in graph ?? [])
        {
            mixer.OnStop();
        }

        DispatchFailures.RaiseEach(stopped, this);
    }

    /// <summary>Evaluates the tracks at the current time now, whatever the state.</summary>
    public void Evaluate()
    {
        if (_graph == null)
        {
            BuildGraph();
        }

        EvaluateAt(_time, 0f);
    }

    public void SetBinding(TimelineTrack track, object? value)
    {
        ArgumentNullException.ThrowIfNull(track);
        _bindings[track] = value;
    }

    public object? GetBinding(TimelineTrack track) => _bindings.GetValueOrDefault(track);

    public void ClearBinding(TimelineTrack track) => _bindings.Remove(track);

    /// <summary>One frame of a playing director.</summary>
    internal void Advance()
    {
        if (state != DirectorState.Playing || timeline == null)
        {
            return;
        }

        if (_evaluateBeforeAdvancing)
        {
            _evaluateBeforeAdvancing = false;
            EvaluateAt(_time, 0f);
            return;
        }

        var dt = timeUpdateMode switch
        {
            DirectorUpdateMode.GameTime => Time.deltaTime,
            DirectorUpdateMode.UnscaledGameTime => Time.unscaledDeltaTime,
            _ => 0f,
        };
        // Manual mode always ends here, so after the first evaluation only Evaluate calls the
        // mixers.
        if (dt <= 0f)
        {
            return;
        }

        var end = duration;
        var next = _time + dt;
        if (next < end)
        {
            _time = next;
            EvaluateAt(_time, dt);
            return;
        }

        switch (extrapolationMode)
        {
            case DirectorWrapMode.Loop when end > 0:
                // The remainder keeps the overshoot: with end 2, time 1.9 and a step of 0.3, next
                // is 2.2 and play goes on from 0.2. A timeline of length 0 takes the default case,
                // since a remainder by 0 is NaN.
                _time = next % end;
                EvaluateAt(_time, dt);
                break;
            case DirectorWrapMode.Hold:
                // The state stays Playing, so later frames land here again and keep evaluating the
                // end.
                _time = end;
                EvaluateAt(_time, dt);
                break;
            default:
                _time = end;
                // At the end, a clip that finishes there has weight 0 unless it holds, so mixers
                // such as ActivationTrack's apply that before Stop drops them.
                EvaluateAt(_time, dt);
                Stop();
                break;
        }
    }

    private void BuildGraph()
    {
        _graph = [];
        foreach (var track in timeline?.tracks ?? [])
        {
            if (track.CreateMixer() is { } mixer)
            {
                var behaviours = track.clips.Select(c => c.asset is ClipAsset clip ? clip.CreateBehaviour() : c.asset).ToArray();
                _graph.Add((track, mixer, behaviours));
            }
        }
    }

    private void EvaluateAt(double at, float dt)
    {
        // Loops over a copy, so the remaining tracks are still processed when a mixer calls Stop.
        foreach (var (track, mixer, behaviours) in (_graph ?? []).ToArray())
        {
            if (track.muted)
            {
                continue;
            }

            var inputs = new MixerInput[track.clips.Count];
            for (int i = 0; i < inputs.Length; i++)
            {
                var clip = track.clips[i];
                // The nearest strictly later start, so clips need no sorting: with starts 5, 0 and
                // 3, the clip at 0 gets 3. The last clip gets infinity and can hold without limit.
                var nextStart = track.clips.Where(c => c.start > clip.start).Select(c => c.start).DefaultIfEmpty(double.PositiveInfinity).Min();
                inputs[i] = new MixerInput(clip, i < behaviours.Length ? behaviours[i] : clip.asset, clip.WeightAt(at, nextStart), clip.LocalTimeAt(at), clip.duration);
            }

            // A failing mixer is logged and the other tracks still run.
            try
            {
                mixer.ProcessFrame(new MixerFrame(this, at, dt, inputs), GetBinding(track));
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
    }

    private void OnEnabled() => DirectorUpdater.Of(World).Directors.Add(this);

    /// <summary>
    /// State and time are left alone, so a playing director goes on from the same time once enabled
    /// again, now last in the update order.
    /// </summary>
    private void OnDisabled() => DirectorUpdater.Of(World).Directors.Remove(this);

    private void OnCreated()
    {
        // A timeline that is already set wins, and the scene bindings are then not applied either.
        if (timeline != null || playableAsset == null)
        {
            return;
        }

        timeline = Timeline.FromAsset(playableAsset, MakeTrack);
        foreach (var binding in sceneBindings)
        {
            // Takes the first track of that name; a later one with the same name stays unbound.
            var track = timeline.tracks.Find(t => t.name == binding.track);
            if (track == null)
            {
                Log.Error($"{Name}: no track \"{binding.track}\" in {playableAsset.Name} to bind", this);
                continue;
            }

            SetBinding(track, binding.Resolve(this));
        }
    }

    private TimelineTrack MakeTrack(TimelineTrackData data)
    {
        var type = Scenes.ComponentTypes.Find(data.type);
        if (type != null && typeof(TimelineTrack).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            return (TimelineTrack)Activator.CreateInstance(type)!;
        }

        Log.Error($"{Name}: the track \"{data.name}\" has the unknown type \"{data.type}\"; it plays nothing", this);
        // The plain track still receives the asset's clips, so their ends count towards a duration
        // the asset does not set.
        return new TimelineTrack();
    }

    private void OnStart()
    {
        if (playOnStart && timeline != null)
        {
            Play();
        }
    }
}

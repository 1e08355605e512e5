using KilnEngine.Animation;

namespace KilnEngine.Tweening;

/// <summary>
/// A running animation of values over time: a tweener of one value or a sequence of tweens. It waits out its
/// delay, runs its loops (restart, yoyo or incremental), calls its callbacks, and on completion is killed
/// unless auto-kill is off. Tweens are made by <see cref="Tweens"/> and the shortcut extension methods; the
/// chained settings are in <see cref="TweenSettings"/>, play control and queries in <see cref="TweenControl"/>.
/// </summary>
public abstract class Tween
{
    private const int MaxStepCallbacksPerMove = TimeBounds.MaxFixedStepsPerFrame;

    /// <summary>Multiplies the time the tween advances by each frame.</summary>
    public float timeScale = 1f;

    /// <summary>Runs from its end towards its start while set.</summary>
    public bool isBackwards;

    /// <summary>What the id-based controls of <see cref="Tweens"/> match (any value: a text, a number, an object).</summary>
    public object? id;

    /// <summary>What the target-based controls match: the object the shortcut animates.</summary>
    public object? target;

    public TweenCallback? onStart;
    public TweenCallback? onPlay;
    public TweenCallback? onPause;
    public TweenCallback? onRewind;
    public TweenCallback? onUpdate;
    public TweenCallback? onStepComplete;
    public TweenCallback? onComplete;
    public TweenCallback? onKill;
    public TweenWaypointCallback? onWaypointChange;

    /// <summary>Back eases: the overshoot; elastic: the amplitude; flash: the number of blinks.</summary>
    public float easeOvershootOrAmplitude = 1.70158f;

    /// <summary>Elastic eases: the period; flash: how strongly the blinks settle.</summary>
    public float easePeriod;

    float _delayElapsed;
    bool _started;
    bool _endReached;

    private protected Tween()
    {
        Ease = Tweens.defaultEase;
        AutoKill = Tweens.defaultAutoKill;
        LoopType = Tweens.defaultLoopType;
        IgnoreTimeScale = Tweens.defaultTimeScaleIndependent;
    }

    /// <summary>The length of one loop in seconds (a sequence: of its longest child).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Number of loops; −1 runs for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public TweenLoop LoopType { get; internal set; }

    public Easing Ease { get; internal set; }

    public AnimationCurve? CustomEase { get; internal set; }

    public float Delay { get; internal set; }

    public bool AutoKill { get; internal set; }

    public bool IgnoreTimeScale { get; internal set; }

    public bool IsRelative { get; internal set; }

    /// <summary>Running from the value given to the current one.</summary>
    public bool IsFrom { get; internal set; }

    /// <summary>False once killed: a killed tween does nothing any more.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; }

    public bool IsComplete { get; private set; }

    public int CompletedLoops { get; private set; }

    /// <summary>Seconds into the current loop.</summary>
    public float Position { get; private set; }

    /// <summary>Seconds into all loops together.</summary>
    public float FullPosition { get; private set; }

    /// <summary>The sequence that drives this tween; it then has no life of its own.</summary>
    public TweenSequence? Sequence { get; internal set; }

    public bool IsInfinite => Loops < 0;

    /// <summary>The length of all loops; infinity for endless loops.</summary>
    public float FullDuration => IsInfinite ? float.PositiveInfinity : Duration * Loops;

    internal bool Locked => Sequence != null;

    /// <summary>Whether the world's list of tweens holds it (taken out ones stay until the list is swept).</summary>
    internal bool InTweenList { get; set; }

    /// <summary>Reads what the tween needs at its first step (a tweener: its start value).</summary>
    private protected virtual void Startup()
    {
    }

    /// <summary>Puts the animated value where it is at the given time of one loop.</summary>
    private protected abstract void Apply(float loopPosition, int loopIndex, bool fromUpdate);

    internal void PlayCore()
    {
        if (!IsActive || IsPlaying)
        {
            return;
        }
        if (IsComplete && !isBackwards)
        {
            return;
        }
        IsPlaying = true;
        onPlay?.Invoke();
    }

    internal void PauseCore()
    {
        if (!IsActive || !IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        onPause?.Invoke();
    }

    /// <summary>One frame of the tween's own clock; sequences drive their children through <see cref="Goto"/>.</summary>
    internal void Update(float dt)
    {
        if (!IsActive || !IsPlaying || Locked)
        {
            return;
        }
        if (IsTargetGone())
        {
            KillCore(false);
            return;
        }
        dt *= timeScale;
        if (!isBackwards && _delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay)
            {
                return;
            }
            dt = _delayElapsed - Delay;
        }
        EnsureStarted();
        SetFullPosition(FullPosition + (isBackwards ? -dt : dt), fromUpdate: true);
    }

    /// <summary>Moves to a time of all loops (clamped), applies the value there and fires what was crossed.</summary>
    internal void GotoCore(float fullPosition, bool andPlay)
    {
        if (!IsActive)
        {
            return;
        }
        _delayElapsed = Delay;
        EnsureStarted();
        IsComplete = false;
        SetFullPosition(fullPosition, fromUpdate: false);
        if (andPlay)
        {
            PlayCore();
        }
        else if (!Locked)
        {
            IsPlaying = false;
        }
    }

    internal void RewindCore(bool includeDelay)
    {
        if (!IsActive)
        {
            return;
        }
        bool wasAtStart = FullPosition == 0f && !IsComplete;
        IsPlaying = false;
        IsComplete = false;
        if (includeDelay)
        {
            _delayElapsed = 0f;
        }
        if (_started)
        {
            SetFullPosition(0f, fromUpdate: false);
        }
        if (!wasAtStart)
        {
            onRewind?.Invoke();
        }
    }

    internal void RestartCore(bool includeDelay)
    {
        RewindCore(includeDelay);
        isBackwards = false;
        PlayCore();
    }

    internal void CompleteCore()
    {
        if (!IsActive || IsInfinite)
        {
            return;
        }
        EnsureStarted();
        _delayElapsed = Delay;
        SetFullPosition(isBackwards ? 0f : FullDuration, fromUpdate: false, forceEnd: true);
    }

    internal void KillCore(bool complete)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            CompleteCore();
        }
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        IsPlaying = false;
        onKill?.Invoke();
        OnKilled();
        TweenState.Current.Remove(this);
    }

    private protected virtual void OnKilled()
    {
    }

    void EnsureStarted()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        Startup();
        onStart?.Invoke();
    }

    bool IsTargetGone() => target is EngineObject engineObject && engineObject.IsDestroyed;

    void SetFullPosition(float full, bool fromUpdate, bool forceEnd = false)
    {
        full = Math.Max(0f, IsInfinite ? full : Math.Min(full, FullDuration));
        int loopsBefore = CompletedLoops;
        FullPosition = full;
        bool reachedEnd = !IsInfinite && (Duration <= 0f ? (fromUpdate || forceEnd) && !isBackwards : full >= FullDuration);
        int loopIndex;
        float local;
        if (reachedEnd)
        {
            loopIndex = Math.Max(0, Loops - 1);
            local = Duration;
        }
        else if (Duration <= 0f)
        {
            loopIndex = 0;
            local = 0f;
        }
        else
        {
            loopIndex = (int)float.Floor(full / Duration);
            local = full - loopIndex * Duration;
        }
        CompletedLoops = reachedEnd ? Loops : loopIndex;
        _endReached = reachedEnd;
        bool mirrored = LoopType == TweenLoop.Yoyo && loopIndex % 2 == 1;
        Position = local;
        Apply(mirrored ? Duration - local : local, loopIndex, fromUpdate);
        onUpdate?.Invoke();
        // A loop a millionth of a second long (or shorter) completes loops by the million each frame: they all count,
        // but one move of the position calls the step callback at most a bounded number of times, as a frame runs
        // a bounded number of fixed steps.
        int stepCallbacks = Math.Min(CompletedLoops - loopsBefore, MaxStepCallbacksPerMove);
        for (int i = 0; i < stepCallbacks; i++)
        {
            onStepComplete?.Invoke();
        }
        if (reachedEnd || (isBackwards && full <= 0f))
        {
            bool wasComplete = IsComplete;
            IsComplete = reachedEnd;
            if (!Locked)
            {
                IsPlaying = false;
            }
            if (reachedEnd && !wasComplete)
            {
                onComplete?.Invoke();
                if (AutoKill && !Locked)
                {
                    KillCore(false);
                }
            }
        }
    }

    /// <summary>The eased progress (0 at the start, 1 at the end, beyond for overshooting eases) at a loop time.</summary>
    private protected float Progress(float loopPosition) =>
        Duration <= 0f ? (_endReached ? 1f : 0f) : EaseCurves.Evaluate(Ease, loopPosition / Duration, easeOvershootOrAmplitude, easePeriod, CustomEase);

    private protected void SetDuration(float seconds) => Duration = Math.Max(0f, seconds);
}

using System.Collections.Concurrent;

namespace KilnEngine;

/// <summary>All state of one engine world. Frame order (fixed, relied on by components):
/// main-thread work and log delivery, pending scene load, clock advance, frame-start hooks, start
/// callbacks, fixed steps (each: fixed-step callbacks, after-fixed-step hooks, routines waiting for a
/// fixed step), start callbacks of objects made during fixed steps, update, after-update hooks,
/// delayed calls, routine resumes, late update, before-render and render hooks, end-of-frame routines,
/// the frame's destroys, frame-end hooks.</summary>
internal sealed class World
{
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private int _nextInstanceId;

    public World(EngineOptions options)
    {
        Options = options;
        MainThreadId = Environment.CurrentManagedThreadId;
        Time.RealStart = options.Clock.Seconds;
        Lifecycle = new LifecycleRunner(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Destroys = new DestroyQueue(this);
        Scenes = new SceneRegistry(this);
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight, options.ScreenDpi);
        App = new AppState();
    }

    public EngineOptions Options { get; }
    public int MainThreadId { get; private set; }
    public TimeState Time { get; } = new();
    public LifecycleRunner Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public DestroyQueue Destroys { get; }
    public SceneRegistry Scenes { get; }
    public ScreenState Screen { get; }
    public AppState App { get; }
    public PhaseHandlers Phases { get; } = new();
    public bool InStep { get; private set; }

    public string[]? LayerNames { get; set; }

    /// <summary>World matrices and rect sizes computed anew (kept ones reused do not count): a measure of
    /// placement work that grows with the tree, not with how often it is read.</summary>
    public long PlacementsComputed { get; set; }

    private PrefsStore? _prefs;
    public PrefsStore Prefs => _prefs ??= new PrefsStore(Options.PersistentDataPath);

    private ResourceCache? _resources;
    public ResourceCache Resources => _resources ??= new ResourceCache();

    public int NextInstanceId() => Interlocked.Increment(ref _nextInstanceId);

    /// <summary>Runs an action on the main thread: now when called there, else at the start of the next frame.</summary>
    public void Post(Action action)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId)
        {
            action();
        }
        else
        {
            _mainThreadQueue.Enqueue(action);
        }
    }

    public void Step(float dt)
    {
        if (!(dt >= 0f) || float.IsInfinity(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "frame delta must be a finite, non-negative number of seconds");
        }

        if (InStep)
        {
            throw new InvalidOperationException("Engine.Step was called from inside a frame");
        }

        InStep = true;
        MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            RunFrame(dt);
        }
        finally
        {
            InStep = false;
        }
    }

    private void RunFrame(float dt)
    {
        DrainMainThreadQueue();
        KilnEngine.Log.FlushToMainThread();
        Scenes.RunPendingLoad();
        AdvanceClock(dt);
        Phases.Run(FramePhase.FrameStart);
        Lifecycle.RunStarts();
        RunFixedSteps();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate(LifecycleNames.OnUpdate);
        Phases.Run(FramePhase.AfterUpdate);
        DelayedCalls.RunDue();
        Routines.ResumeFrame();
        Lifecycle.RunUpdate(LifecycleNames.OnLateUpdate);
        Phases.Run(FramePhase.BeforeRender);
        Phases.Run(FramePhase.Render);
        Routines.ResumeEndOfFrame();
        Destroys.RunDue();
        Lifecycle.Compact();
        Phases.Run(FramePhase.FrameEnd);
    }

    private void AdvanceClock(float dt)
    {
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        t.DeltaTime = Math.Min(dt, t.MaximumDeltaTime) * (double)t.TimeScale;
        t.Time += t.DeltaTime;
        t.Accumulator += t.DeltaTime;
        if (Options.Clock is ManualClock { FollowSteps: true } manual)
        {
            manual.Advance(dt);
        }
    }

    private void RunFixedSteps()
    {
        var t = Time;
        // The small tolerance keeps sums of float deltas (0.01 + 0.01) from missing a 0.02 step.
        for (int steps = 0; t.Accumulator + TimeState.Tolerance >= t.FixedDeltaTime; steps++)
        {
            if (steps == TimeBounds.MaxFixedStepsPerFrame)
            {
                t.Accumulator = 0;
                break;
            }
            t.Accumulator = Math.Max(0, t.Accumulator - t.FixedDeltaTime);
            t.FixedTime += t.FixedDeltaTime;
            t.FixedStepCount++;
            t.InFixedStep = true;
            try
            {
                Lifecycle.RunUpdate(LifecycleNames.OnFixedStep);
                Phases.Run(FramePhase.AfterFixedStep);
                Routines.ResumeFixedStep();
            }
            finally
            {
                t.InFixedStep = false;
            }
        }
    }

    private void DrainMainThreadQueue()
    {
        while (_mainThreadQueue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                KilnEngine.Log.Exception(ex);
            }
        }
    }
}

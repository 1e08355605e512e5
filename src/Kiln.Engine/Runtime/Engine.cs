namespace KilnEngine;

/// <summary>The engine world: one frame per <see cref="Step"/>. The player steps it from its loop,
/// tests step it directly after building a fresh world.</summary>
public static class Engine
{
    private static World? s_world;

    internal static World World => s_world ??= new World(new EngineOptions());

    public static EngineOptions Options => World.Options;

    /// <summary>True on the thread that built the world or last stepped it.</summary>
    public static bool IsMainThread => s_world == null || Environment.CurrentManagedThreadId == s_world.MainThreadId;

    /// <summary>Builds the world the player runs in, dropping any earlier one without callbacks.</summary>
    public static void Initialize(EngineOptions options) => Replace(options);

    /// <summary>The one reset of process-wide state, <see cref="ProcessState.Reset"/>, under its older name;
    /// tests call it through their shared fixture (tests/Shared/FreshProcess.cs).</summary>
    public static void ResetForTests(EngineOptions? options = null) => ProcessState.Reset(options);

    /// <summary>Runs one frame of dt real seconds.</summary>
    public static void Step(float dt) => World.Step(dt);

    /// <summary>Adds a handler the frame loop calls at the given phase, in the order added.</summary>
    public static void AddPhaseHandler(FramePhase phase, Action handler) => World.Phases.Add(phase, handler);

    public static void RemovePhaseHandler(FramePhase phase, Action handler) => World.Phases.Remove(phase, handler);

    /// <summary>
    /// Raised on the main thread just before a new world replaces the current one (which gets no
    /// callbacks): what the old world's components started outside it, such as threads, is let go here.
    /// </summary>
    public static event Action? WorldEnding;

    /// <summary>
    /// Lets the world go at the end of the process, once its quit callbacks have run: <see cref="WorldEnding"/> is
    /// raised, so what its components started outside it stops. The world itself stays readable.
    /// </summary>
    public static void End()
    {
        if (s_world is not null)
        {
            WorldEnding?.Invoke();
        }
    }

    internal static World? TryGetWorld() => s_world;

    internal static void Replace(EngineOptions options)
    {
        if (s_world is not null)
        {
            WorldEnding?.Invoke();
        }
        Log.Reset();
        s_world = new World(options);
    }
}

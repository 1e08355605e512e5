using KilnEngine.Rendering;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace KilnEngine;

/// <summary>
/// Everything the process keeps in statics, forgotten in one call: the engine world, the log's handlers,
/// the UI toolkit's registries, the default font and UI input, the pool of temporary render textures, the tweening defaults, the profiler
/// session, the GUI control ids, and
/// whatever the assemblies above add with <see cref="AddReset"/> (the script machine, the launcher,
/// singletons' <c>Instance</c>). Tests start from <see cref="Reset"/>; the player never calls it.
/// </summary>
public static class ProcessState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = [];

    /// <summary>
    /// Adds the reset of an assembly's or a type's own statics (a type adds it once, from its module or static
    /// initializer). Each puts its statics back as a fresh process has them.
    /// </summary>
    public static void AddReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            if (!Resets.Contains(reset)) Resets.Add(reset);
        }
    }

    /// <summary>
    /// Puts every static back as a fresh process has it and builds a fresh world with the given options.
    /// The added resets run first, in the order added, while the old world still stands, so what they let go
    /// of (handlers, objects) goes with it.
    /// </summary>
    public static void Reset(EngineOptions? options = null)
    {
        Action[] resets;
        lock (Gate) resets = [.. Resets];
        foreach (var reset in resets) reset();
        Engine.Replace(options ?? new EngineOptions());
        UIRegistry.Reset();
        CanvasUpdateRegistry.ForgetScreen();
        UIInput.Source = new EngineUIInput();
        Font.ForgetDefault();
        RenderTexture.ForgetTemporaries();
        Tweening.Tweens.ResetDefaults();
        Profiling.Profiler.Forget();
        GUIUtility.Forget();
        SeededRandom.InitState(0);
        Net.HttpStack.ResetForTests();
    }
}

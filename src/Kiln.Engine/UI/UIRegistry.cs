namespace KilnEngine.UI;

/// <summary>
/// The enabled UI components the update, the renderer and the ray casters walk. They belong to one world:
/// when the engine starts a fresh world the registry starts empty again and hooks the UI update into the new
/// world's frame (before rendering).
/// </summary>
public static class UIRegistry
{
    internal static readonly HashSet<Canvas> Canvases = [];
    internal static readonly HashSet<Graphic> Graphics = [];
    internal static readonly HashSet<Selectable> Selectables = [];
    internal static readonly HashSet<LogViewer> LogViewers = [];
    internal static readonly HashSet<LayoutGroup> LayoutGroups = [];
    private static World? s_world;

    /// <summary>Forgets everything, for a fresh world.</summary>
    public static void Reset()
    {
        Canvases.Clear();
        Graphics.Clear();
        Selectables.Clear();
        LogViewers.Clear();
        LayoutGroups.Clear();
        Events.EventSystem.ResetAll();
        CanvasUpdateRegistry.Reset();
        UIRenderer.Reset();
    }

    internal static void EnsureWorld()
    {
        var world = Engine.World;
        if (ReferenceEquals(world, s_world)) return;
        Reset();
        s_world = world;
        world.Phases.Add(FramePhase.BeforeRender, CanvasUpdateRegistry.PerformUpdate);
        // Overlay canvases and the log viewer go on the screen after the cameras; a world with UI but no
        // camera still builds frames this way.
        Rendering.SceneRenderer.AddOverlay(UIRenderer.EmitOverlay);
    }

    internal static void Prune()
    {
        Canvases.RemoveWhere(c => !c.IsActive());
        Graphics.RemoveWhere(g => !g.IsActive());
        Selectables.RemoveWhere(s => !s.IsActive());
        LayoutGroups.RemoveWhere(g => !g.IsActive());
    }
}

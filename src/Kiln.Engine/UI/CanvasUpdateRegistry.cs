namespace KilnEngine.UI;

/// <summary>
/// The UI update that runs before each frame is drawn and before each UI ray cast: root canvases are fitted to
/// the screen, marked layouts rebuilt (outermost first), dirty meshes rebuilt, and the draw order renewed.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static readonly HashSet<RectTransform> LayoutQueue = [];
    private static readonly HashSet<Graphic> GraphicQueue = [];
    private static bool s_drawOrderDirty = true;
    private static bool s_updating;

    /// <summary>The screen the UI lays out on; tests set it, the player keeps it in step with the window.</summary>
    public static Func<(float Width, float Height, float Dpi)> ScreenSize { get; set; } = DefaultScreen;

    public static void RegisterLayoutRebuild(RectTransform root) => LayoutQueue.Add(root);

    /// <summary>Whether the next UI update lays <paramref name="root"/> out again.</summary>
    public static bool IsLayoutRebuildQueued(RectTransform root) => LayoutQueue.Contains(root);

    public static void RegisterGraphicRebuild(Graphic graphic)
    {
        GraphicQueue.Add(graphic);
        s_drawOrderDirty = true;
    }

    public static void MarkAllDirty() => s_drawOrderDirty = true;

    public static bool IsRebuildingLayout { get; private set; }

    internal static void Reset()
    {
        LayoutQueue.Clear();
        GraphicQueue.Clear();
        s_drawOrderDirty = true;
    }

    public static void PerformUpdate()
    {
        if (s_updating) return;
        UIRegistry.EnsureWorld();
        s_updating = true;
        try
        {
            UIRegistry.Prune();
            var (w, h, dpi) = ScreenSize();
            foreach (var canvas in UIRegistry.Canvases.ToArray())
            {
                if (!canvas.isRootCanvas) continue;
                foreach (var scaler in UIComponents.Of<CanvasScaler>(canvas.gameObject)) scaler.Apply(w, h, dpi);
                canvas.FitToScreen(w, h);
            }
            foreach (var canvas in UIRegistry.Canvases.ToArray()) CanvasDrawer.Sync(canvas);
            foreach (var graphic in UIRegistry.Graphics.ToArray()) graphic.CheckRectChanged();
            foreach (var group in UIRegistry.LayoutGroups.ToArray()) group.CheckChildrenChanged();
            foreach (var selectable in UIRegistry.Selectables.ToArray()) selectable.RefreshGroupState();

            IsRebuildingLayout = true;
            // Placing children may resize them and mark more layouts; a few rounds settle any sane tree.
            for (int round = 0; round < 4 && LayoutQueue.Count > 0; round++)
            {
                var queued = LayoutQueue.Where(r => EngineObject.IsAlive(r)).ToHashSet();
                var roots = LayoutQueue.Where(queued.Contains).OrderBy(Depth).ToArray();
                LayoutQueue.Clear();
                roots = LayoutRebuilder.WithoutCoveredRoots(roots, queued);
                foreach (var root in roots)
                {
                    try
                    {
                        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
                    }
                    catch (Exception error)
                    {
                        Log.Exception(error, root);
                    }
                }
                foreach (var graphic in UIRegistry.Graphics.ToArray()) graphic.CheckRectChanged();
            }
            IsRebuildingLayout = false;

            foreach (var graphic in GraphicQueue.ToArray())
                if (EngineObject.IsAlive(graphic)) graphic.Rebuild();
            GraphicQueue.Clear();

            UIRenderer.RebuildDrawOrder();
            s_drawOrderDirty = false;
        }
        finally
        {
            IsRebuildingLayout = false;
            s_updating = false;
        }
    }

    internal static bool DrawOrderDirty => s_drawOrderDirty;

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    internal static void ForgetScreen() => ScreenSize = DefaultScreen;

    private static (float, float, float) DefaultScreen() => (Screen.width, Screen.height, Screen.dpi);
}

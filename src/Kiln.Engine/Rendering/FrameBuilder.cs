namespace KilnEngine.Rendering;

/// <summary>
/// Fills a frame list from the world's cameras and renderers: cameras in depth order (ties in
/// creation order), each with its target switch, then its renderers sorted by sorting layer,
/// sorting order and distance along its sort axis, back to front.
/// </summary>
internal sealed class FrameBuilder
{
    private readonly List<Camera> _cameras = new();
    private DrawKey[] _keys = new DrawKey[256];
    private Renderer[] _sorted = new Renderer[256];

    public void Build(FrameList frame)
    {
        var world = RenderWorld.Current;
        frame.Clear();
        world.Cameras.RemoveAll(camera => camera.IsDestroyed);
        world.Renderers.RemoveAll(renderer => renderer.IsDestroyed);
        foreach (var renderer in world.Renderers)
        {
            renderer.isVisible = false;
        }

        _cameras.Clear();
        foreach (var camera in world.Cameras)
        {
            if (camera.Live) { _cameras.Add(camera); }
        }
        // List.Sort is not stable; the creation index keeps equal depths in creation order.
        var order = _cameras.Select((camera, index) => (camera, index)).OrderBy(p => p.camera.depth).ThenBy(p => p.index);
        foreach (var (camera, _) in order.ToArray())
        {
            Draw(frame, camera, world);
        }
        // Screen-overlay canvases and the log viewer go over everything the cameras drew.
        KilnEngine.UI.UIRenderer.EmitOverlay(frame, clearScreen: _cameras.Count == 0);
    }

    private void Draw(FrameList frame, Camera camera, RenderWorld world)
    {
        var view = camera.View;
        Rect pixels = view.Pixels;
        var viewport = new PixelRect((int)MathF.Round(pixels.x), (int)MathF.Round(pixels.y), (int)MathF.Round(pixels.width), (int)MathF.Round(pixels.height));
        if (viewport.Width <= 0 || viewport.Height <= 0)
        {
            return;
        }
        Color32 background = camera.backgroundColor;
        var clear = camera.clearFlags switch
        {
            CameraClearFlags.Depth => ClearMode.Depth,
            CameraClearFlags.Nothing => ClearMode.Nothing,
            _ => ClearMode.SolidColor,
        };
        frame.SwitchTarget(new RenderTargetSwitch(camera.targetTexture, viewport, clear, background.r, background.g, background.b, background.a));

        int count = 0;
        int mask = camera.cullingMask;
        var renderers = world.Renderers;
        var layers = world.SortingLayers;
        if (_keys.Length < renderers.Count)
        {
            _keys = new DrawKey[renderers.Count];
            _sorted = new Renderer[renderers.Count];
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsDrawable || (mask & (1 << renderer.gameObject.layer)) == 0)
            {
                continue;
            }
            _keys[count] = new DrawKey(layers.ValueOf(renderer.sortingLayerID), renderer.sortingOrder, view.SortDistance(renderer.SortPosition), i);
            _sorted[count] = renderer;
            count++;
        }
        Array.Sort(_keys, _sorted, 0, count);
        for (int i = 0; i < count; i++)
        {
            var renderer = _sorted[i];
            renderer.isVisible = true;
            try
            {
                renderer.Emit(frame, view);
            }
            catch (Exception error)
            {
                Log.Exception(error, renderer);
            }
        }
        Array.Clear(_sorted, 0, count);
    }

    /// <summary>Draw order: layer, order, then further first, then creation order.</summary>
    private readonly record struct DrawKey(int Layer, int Order, float Distance, int Index) : IComparable<DrawKey>
    {
        public int CompareTo(DrawKey other)
        {
            int c = Layer.CompareTo(other.Layer);
            if (c != 0) { return c; }
            c = Order.CompareTo(other.Order);
            if (c != 0) { return c; }
            c = other.Distance.CompareTo(Distance);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }
}

namespace KilnEngine.Rendering;

/// <summary>
/// Fills a frame list from the world's cameras and renderers: cameras in depth order (ties in
/// creation order), each with its target switch, then its renderers sorted by sorting layer,
/// sorting order and distance along its sort axis, back to front; then the screen overlays.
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
        world.SortingGroups.RemoveAll(group => group.IsDestroyed);
        foreach (var renderer in world.Renderers)
        {
            renderer.isVisible = false;
        }

        _cameras.Clear();
        foreach (var camera in world.Cameras)
        {
            if (camera.Live) { _cameras.Add(camera); }
        }
        foreach (var camera in ByDepth(_cameras))
        {
            var lifecycle = camera.World.Lifecycle;
            NotifyBeginRendering(world, camera);
            lifecycle.RaiseOn(camera.gameObject, LifecycleNames.OnCameraCulling, camera, true);
            lifecycle.RaiseOn(camera.gameObject, LifecycleNames.OnCameraRendering, camera, true);
            // A callback may have switched the camera off or destroyed it.
            if (!camera.Live || camera.IsDestroyed)
            {
                continue;
            }
            Draw(frame, camera, world);
            lifecycle.RaiseOn(camera.gameObject, LifecycleNames.OnCameraRendered, camera, true);
        }
        ReportVisibilityChanges(world);
        if (world.Overlays.Count > 0)
        {
            // The last camera may have drawn into a render texture: overlays go on the screen.
            frame.SwitchTarget(new RenderTargetSwitch(null, new PixelRect(0, 0, world.Screen.Width, world.Screen.Height), ClearMode.Nothing, 0, 0, 0, 0));
            foreach (var overlay in world.Overlays.ToArray())
            {
                try
                {
                    overlay(frame);
                }
                catch (Exception error)
                {
                    Log.Exception(error);
                }
            }
        }
    }

    /// <summary>The cameras by depth, equal depths in creation order: an insertion sort, stable where List.Sort is
    /// not, over the few cameras a world has.</summary>
    private static Camera[] ByDepth(List<Camera> cameras)
    {
        var sorted = cameras.ToArray();
        for (var i = 1; i < sorted.Length; i++)
        {
            var camera = sorted[i];
            var j = i - 1;
            for (; j >= 0 && sorted[j].depth.CompareTo(camera.depth) > 0; j--)
            {
                sorted[j + 1] = sorted[j];
            }
            sorted[j + 1] = camera;
        }
        return sorted;
    }

    /// <summary>Tells renderers that a camera started or stopped drawing them (only on a change).</summary>
    private static void ReportVisibilityChanges(RenderWorld world)
    {
        // By index over the count at the start: a callback may add renderers, which report next frame.
        var renderers = world.Renderers;
        for (int i = 0, count = renderers.Count; i < count && i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.isVisible == renderer.WasVisible || renderer.IsDestroyed)
            {
                continue;
            }
            renderer.WasVisible = renderer.isVisible;
            string name = renderer.isVisible ? LifecycleNames.OnBecameVisible : LifecycleNames.OnBecameInvisible;
            renderer.World.Lifecycle.RaiseOn(renderer.gameObject, name, null, false);
        }
    }

    private void Draw(FrameList frame, Camera camera, RenderWorld world)
    {
        var view = camera.View;
        Rect pixels = view.Pixels;
        var viewport = new PixelRect((int)float.Round(pixels.x), (int)float.Round(pixels.y), (int)float.Round(pixels.width), (int)float.Round(pixels.height));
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
        bool anyGroups = world.SortingGroups.Count > 0;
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
            var own = new SortKey(layers.ValueOf(renderer.sortingLayerID), renderer.sortingOrder, view.SortDistance(renderer.SortPosition), i);
            var group = anyGroups ? GroupOf(renderer) : null;
            _keys[count] = group is null
                ? new DrawKey(own, own)
                : new DrawKey(new SortKey(layers.ValueOf(group.sortingLayerID), group.sortingOrder, view.SortDistance(group.transform.position), GroupIdentity(group)), own);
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
                RaiseObjectRendering(renderer, camera);
                renderer.Emit(frame, view);
            }
            catch (Exception error)
            {
                Log.Exception(error, renderer);
            }
        }
        Array.Clear(_sorted, 0, count);
    }

    private static void NotifyBeginRendering(RenderWorld world, Camera camera)
    {
        try
        {
            world.BeginCameraRendering?.Invoke(camera);
        }
        catch (Exception error)
        {
            Log.Exception(error, camera);
        }
    }

    /// <summary>Lets the components of a renderer's object set its material just before it is drawn.</summary>
    private static void RaiseObjectRendering(Renderer renderer, Camera camera)
    {
        var components = renderer.gameObject.ComponentList;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component.Live && CallbackMethods.Find(component.GetType(), LifecycleNames.OnObjectRendering, 0) is not null)
            {
                CallbackMethods.Call(component, LifecycleNames.OnObjectRendering, camera, false);
            }
        }
    }

    /// <summary>The nearest enabled sorting group at or above the renderer's object, if any.</summary>
    private static SortingGroup? GroupOf(Renderer renderer)
    {
        for (var t = renderer.transform; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<SortingGroup>();
            if (group is not null && group.isActiveAndEnabled)
            {
                return group;
            }
        }
        return null;
    }

    // Groups and lone renderers share the outer order; identities must never collide, so groups
    // count down from the bottom of the int range while renderers count up from 0.
    private static int GroupIdentity(SortingGroup group) => int.MinValue + group.CreationIndex;

    /// <summary>Draw order: layer, order, then further first, then creation order.</summary>
    private readonly record struct SortKey(int Layer, int Order, float Distance, int Identity) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            int c = Layer.CompareTo(other.Layer);
            if (c != 0) { return c; }
            c = Order.CompareTo(other.Order);
            if (c != 0) { return c; }
            c = other.Distance.CompareTo(Distance);
            return c != 0 ? c : Identity.CompareTo(other.Identity);
        }
    }

    /// <summary>A renderer sorts by its group (itself when alone), then inside the group by itself.</summary>
    private readonly record struct DrawKey(SortKey Outer, SortKey Own) : IComparable<DrawKey>
    {
        public int CompareTo(DrawKey other)
        {
            int c = Outer.CompareTo(other.Outer);
            return c != 0 ? c : Own.CompareTo(other.Own);
        }
    }
}

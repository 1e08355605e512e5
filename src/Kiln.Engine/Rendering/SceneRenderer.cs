namespace KilnEngine.Rendering;

/// <summary>
/// The frame list of the current world. The world's render phase fills <see cref="Frame"/> on
/// every <see cref="Engine.Step"/>; the platform renderer draws it after the step.
/// </summary>
public static class SceneRenderer
{
    /// <summary>What the last frame drew (empty before the first step with a camera or renderer).</summary>
    public static FrameList Frame => RenderWorld.Current.Frame;

    /// <summary>Builds the frame list of the current world now, for the screen size it knows.</summary>
    public static void Build(FrameList frame) => RenderWorld.Current.Builder.Build(frame);

    /// <summary>
    /// Adds a pass that draws over every camera, on the whole screen, in the order added (screen
    /// overlays such as the UI). It runs in every frame of the current world.
    /// </summary>
    public static void AddOverlay(Action<FrameList> overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        RenderWorld.Current.Overlays.Add(overlay);
    }

    public static void RemoveOverlay(Action<FrameList> overlay) => RenderWorld.Current.Overlays.Remove(overlay);

    /// <summary>Makes sure the render phase runs in the current world even before any camera exists.</summary>
    public static void Attach() => _ = RenderWorld.Current;
}

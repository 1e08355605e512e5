using System.Runtime.CompilerServices;

namespace KilnEngine.Rendering;

/// <summary>
/// The rendering state of one engine world: its cameras and renderers, its sorting layers and
/// the frame list its render phase fills. A fresh world starts with none of them.
/// </summary>
internal sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<World, RenderWorld> Worlds = new();

    private RenderWorld(World world)
    {
        Screen = world.Screen;
        world.Phases.Add(FramePhase.Render, () => Builder.Build(Frame));
    }

    public static RenderWorld Current => Of(Engine.World);

    public List<Camera> Cameras { get; } = new();
    public List<Renderer> Renderers { get; } = new();
    public List<Action<FrameList>> Overlays { get; } = new();
    public List<SortingGroup> SortingGroups { get; } = new();
    public SortingLayerTable SortingLayers { get; } = new();
    public FrameList Frame { get; } = new();
    public FrameBuilder Builder { get; } = new();
    public ScreenState Screen { get; }

    /// <summary>Listeners told each time a camera is about to render.</summary>
    public Action<Camera>? BeginCameraRendering { get; set; }

    private int _groups;

    public int NextGroupIndex() => _groups++;

    public static RenderWorld Of(World world) => Worlds.GetValue(world, w => new RenderWorld(w));
}

namespace KilnEngine.Rendering;

/// <summary>
/// One entry of a <see cref="FrameList"/>. Quads and meshes point into the frame list's shared
/// vertex and index pools; targets and text runs carry their own data.
/// </summary>
public readonly struct DrawItem
{
    public DrawItemKind Kind { get; init; }

    /// <summary>The texture sampled by a quad or mesh; null draws untextured (white).</summary>
    public Texture? Texture { get; init; }

    /// <summary>The material of a quad or mesh; null means the default sprite material.</summary>
    public Material? Material { get; init; }

    public int VertexStart { get; init; }
    public int VertexCount { get; init; }
    public int IndexStart { get; init; }
    public int IndexCount { get; init; }

    /// <summary>Whether the mesh carries extra vertex channels, one per vertex from <see cref="ChannelStart"/>.</summary>
    public bool HasChannels { get; init; }

    public int ChannelStart { get; init; }

    public TextRun? Text { get; init; }
    public RenderTargetSwitch? Target { get; init; }
}

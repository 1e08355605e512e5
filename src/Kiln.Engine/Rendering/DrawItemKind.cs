namespace KilnEngine.Rendering;

/// <summary>What a frame-list draw item asks the renderer to do.</summary>
public enum DrawItemKind
{
    /// <summary>Switch the render target (screen or render texture), set the viewport and clear.</summary>
    Target,
    /// <summary>A textured quad: four vertices, bottom left, bottom right, top right, top left.</summary>
    Quad,
    /// <summary>A triangle mesh with a material: vertices and triangle indices.</summary>
    Mesh,
    /// <summary>A run of text in the system font.</summary>
    Text,
}

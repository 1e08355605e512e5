namespace KilnEngine.Rendering;

/// <summary>How a camera orders renderers of equal sorting layer and order.</summary>
public enum TransparencySortMode
{
    /// <summary>Orthographic cameras sort along their view direction, perspective ones by distance.</summary>
    Default,
    Perspective,
    Orthographic,
    /// <summary>Along <see cref="Camera.transparencySortAxis"/>: the larger the projection, the further back.</summary>
    CustomAxis,
}

using KilnEngine.Rendering;

namespace KilnEngine.Tiles;

/// <summary>The tiles of one chunk that share a texture, as quads in the tilemap's local space.</summary>
internal sealed class TileBatch(Texture2D texture)
{
    public Texture2D Texture { get; } = texture;
    public List<Vector2> Positions { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<Color> Colors { get; } = [];

    /// <summary>Adds a quad: corners bottom left, bottom right, top right, top left.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Rect uv, Color color)
    {
        Positions.AddRange([min, new Vector2(max.x, min.y), max, new Vector2(min.x, max.y)]);
        Uvs.AddRange([new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMax, uv.yMin), new Vector2(uv.xMax, uv.yMax), new Vector2(uv.xMin, uv.yMax)]);
        Colors.AddRange([color, color, color, color]);
    }
}

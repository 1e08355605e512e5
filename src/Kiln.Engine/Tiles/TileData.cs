using KilnEngine.Rendering;

namespace KilnEngine.Tiles;

/// <summary>What a tile shows and how it collides in one cell; a tile fills it in on set and refresh.</summary>
public struct TileData
{
    public Sprite? sprite;
    public Color color;
    public TileColliderType colliderType;
}

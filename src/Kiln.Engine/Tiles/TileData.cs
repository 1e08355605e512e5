using KilnEngine.Rendering;

namespace KilnEngine.Tiles;

#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
/// <summary>What a tile shows and how it collides in one cell; a tile fills it in on set and refresh.</summary>
public struct TileData
{
    public Sprite? sprite;
    public Color color;
    public TileColliderType colliderType;
}
#pragma warning restore IDE1006

using KilnEngine.Rendering;
using KilnEngine.Tiles;

namespace KilnEngine;

/// <summary>A tile from a bundle: <c>{ "sprite": {"asset": ...}, "color": ..., "colliderType": "None" | "Sprite" | "Grid" }</c>.</summary>
public sealed class TileAsset : EngineObject
{
    public Sprite? sprite;

    public Color color = new(1, 1, 1, 1);

    public TileColliderType colliderType = TileColliderType.Sprite;

    private Tile? _runtimeTile;

    /// <summary>The tile made from this asset, made once: what a load of this asset as a tile gives.</summary>
    internal Tile RuntimeTile => _runtimeTile ??= Tile.FromAsset(this);
}

using KilnEngine.Rendering;

namespace KilnEngine.Tiles;

/// <summary>The plain tile: a sprite, a colour and a collider type, the same in every cell.</summary>
public class Tile : TileBase
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public TileColliderType colliderType { get; set; } = TileColliderType.Sprite;

    /// <summary>A tile made from a bundle's tile asset.</summary>
    public static Tile FromAsset(TileAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return new Tile
        {
            Name = asset.Name,
            sprite = asset.sprite,
            color = asset.color,
            colliderType = asset.colliderType,
        };
    }

    public override void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData)
    {
        tileData.sprite = sprite;
        tileData.color = color;
        tileData.colliderType = colliderType;
    }
}

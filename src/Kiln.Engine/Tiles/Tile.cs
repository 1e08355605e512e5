namespace KilnEngine.Tiles;

#pragma warning disable IDE1006 // asset members use the engine's lower-case names
/// <summary>The plain tile: a colour and a collider type, the same in every cell.</summary>
public class Tile : TileBase
{
    public Color color { get; set; } = Color.white;

    public TileColliderType colliderType { get; set; } = TileColliderType.Sprite;

    public override void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData)
    {
        tileData.color = color;
        tileData.colliderType = colliderType;
    }
}
#pragma warning restore IDE1006

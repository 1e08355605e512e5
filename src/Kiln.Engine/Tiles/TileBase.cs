namespace KilnEngine.Tiles;

/// <summary>An asset placed in tilemap cells. The tilemap asks it for the cell's look and collider when
/// the tile is set and when the cell is refreshed.</summary>
public abstract class TileBase : EngineObject
{
    /// <summary>Fills in the data of the cell; the default shows nothing and collides nowhere.</summary>
    public virtual void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData)
    {
    }
}

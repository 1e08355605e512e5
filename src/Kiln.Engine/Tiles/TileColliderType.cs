namespace KilnEngine.Tiles;

/// <summary>What shape a tile gives a tilemap collider.</summary>
public enum TileColliderType
{
    /// <summary>No shape: the cell is open.</summary>
    None = 0,

    /// <summary>The cell's box when the tile has a sprite (sprites carry no outline of their own here).</summary>
    Sprite = 1,

    /// <summary>The cell's box.</summary>
    Grid = 2,
}

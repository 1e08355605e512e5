/*
 * Picks a tile's collider kind; a new TileAsset starts at Sprite, not at the zero value None.
 */
namespace KilnEngine;

public enum TileColliderType
{
    None,
    Sprite,
    Grid,
}

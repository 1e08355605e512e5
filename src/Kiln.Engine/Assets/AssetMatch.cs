using KilnEngine.Tiles;

namespace KilnEngine;

/// <summary>Whether a loaded asset object serves a requested type.</summary>
internal static class AssetMatch
{
    /// <summary>The object that serves <paramref name="type"/>: the asset itself when it is one; for a tile asset asked
    /// for as a tile, its one runtime tile (the asset holds only the tile's data); else null.</summary>
    public static object? As(object? asset, Type type) => asset switch
    {
        null => null,
        _ when type.IsInstanceOfType(asset) => asset,
        TileAsset tile when type.IsAssignableFrom(typeof(Tile)) => tile.RuntimeTile,
        _ => null,
    };
}

using KilnEngine;
using KilnEngine.Tiles;

#pragma warning disable IDE1006 // the scripts call these set_tile and clear_tile
/// <summary>Sets the tile of one cell, the cell given as a position whose coordinates are cut toward zero.</summary>
public sealed class TileMapManager
{
    public static void set_tile(Tilemap tilemap, Vector3 pos, TileBase? tile = null) => tilemap.SetTile(Cell(pos), tile);

    public static void clear_tile(Tilemap tilemap, Vector3 pos) => tilemap.SetTile(Cell(pos), null);

    private static Vector3Int Cell(Vector3 pos) => new((int)pos.x, (int)pos.y, (int)pos.z);
}
#pragma warning restore IDE1006

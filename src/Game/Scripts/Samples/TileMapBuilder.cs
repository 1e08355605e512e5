using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.Tiles;

namespace Client.Samples;

/// <summary>
/// Fills the tilemap on its object from a text layout when it is created: one string per row, the top row first,
/// one character per cell, each character a tile of <see cref="legend"/>. Cell (0, 0) is the bottom-left character;
/// a space or a character the legend does not name leaves its cell empty.
/// </summary>
public sealed class TileMapBuilder : Behaviour
{
    public string[] rows = [];

    public TileLegendEntry[] legend = [];

    /// <summary>Draws the tiles' textures texel for texel (pixel art) instead of blending neighbouring texels.</summary>
    public bool pointFiltering = true;

    void OnCreated() => Build();

    /// <summary>Clears the tilemap and sets every cell of the layout again.</summary>
    public void Build()
    {
        if (GetComponent<Tilemap>() is not { } map)
        {
            Log.Error($"{Name}: TileMapBuilder needs a Tilemap on the same object");
            return;
        }

        var tiles = new Dictionary<char, Tile>();
        foreach (var entry in legend)
        {
            if (entry.symbol.Length != 1 || entry.tile == null)
            {
                Log.Error($"{Name}: a legend entry needs a one-character symbol and a tile (got '{entry.symbol}')");
                continue;
            }

            tiles[entry.symbol[0]] = Tile.FromAsset(entry.tile);
            if (pointFiltering && entry.tile.sprite != null)
            {
                entry.tile.sprite.texture.filterMode = FilterMode.Point;
            }
        }

        map.ClearAllTiles();
        for (int row = 0; row < rows.Length; row++)
        {
            var line = rows[row];
            int y = rows.Length - 1 - row;
            for (int x = 0; x < line.Length; x++)
            {
                if (tiles.TryGetValue(line[x], out var tile))
                {
                    map.SetTile(new Vector3Int(x, y, 0), tile);
                }
            }
        }
    }
}

using KilnEngine;

namespace Client.Samples;

/// <summary>One character of a <see cref="TileMapBuilder"/> layout and the tile it stands for.</summary>
public sealed class TileLegendEntry
{
    public string symbol = "";

    public TileAsset? tile;
}

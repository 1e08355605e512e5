/*
 * Checks how TileMapBuilder turns rows of text into cells of the Tilemap on the same object. Each
 * test sets the legend and rows, calls Build, then reads the cells and the captured log. The
 * constructor resets the engine world before it creates objects, so that they and the log belong
 * to that world.
 */
using Client.Samples;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Tiles;

namespace Game.Tests.Samples;

[Collection(ScriptMachineCollection.Name)]
public sealed class TileMapBuilderTests
{
    private readonly StringWriter _log = new();
    private readonly Tilemap _map;
    private readonly TileMapBuilder _builder;

    public TileMapBuilderTests()
    {
        FreshProcess.Reset(new EngineOptions { LogWriter = _log });
        var gameObject = new GameObject("Map");
        _map = gameObject.AddComponent<Tilemap>();
        _builder = gameObject.AddComponent<TileMapBuilder>();
    }

    private static TileLegendEntry Entry(string symbol, string? tileName) =>
        new() { symbol = symbol, tile = tileName == null ? null : new TileAsset { Name = tileName } };

    [Fact]
    public void The_top_row_comes_first_and_cells_without_a_tile_stay_empty()
    {
        _builder.legend = [Entry("#", "wall"), Entry("~", "water")];
        // Row 0 lands at y = 2, the last row at y = 0. A space, the unknown '?' and the cells past
        // the end of the short row "#?" all stay empty.
        _builder.rows = ["#~ #", "#?", "##~#"];
        _builder.Build();

        string Cell(int x, int y) => _map.GetTile(new Vector3Int(x, y, 0))?.Name ?? "-";
        Assert.Equal(["wall", "water", "-", "wall"], Enumerable.Range(0, 4).Select(x => Cell(x, 2)));
        Assert.Equal(["wall", "-", "-", "-"], Enumerable.Range(0, 4).Select(x => Cell(x, 1)));
        Assert.Equal(["wall", "wall", "water", "wall"], Enumerable.Range(0, 4).Select(x => Cell(x, 0)));
        // Four wide from the longest row, three high from the row count.
        Assert.Equal(new CellBounds(Vector3Int.zero, new Vector3Int(4, 3, 1)), _map.cellBounds);
        Assert.Equal("", _log.ToString());
    }

    [Fact]
    public void Building_again_replaces_the_map_and_bad_legend_entries_are_reported_and_skipped()
    {
        _builder.legend = [Entry("#", "wall")];
        _builder.rows = ["####"];
        _builder.Build();

        _builder.legend = [Entry("##", "wide"), Entry("~", null), Entry(".", "floor")];
        _builder.rows = [".#~"];
        _builder.Build();

        // Only '.' has a usable entry, so the four walls are gone and one floor tile is left.
        Assert.Equal(1, _map.GetUsedTilesCount());
        Assert.Equal("floor", _map.GetTile(Vector3Int.zero)?.Name);
        var log = _log.ToString();
        Assert.Contains("a legend entry needs a one-character symbol and a tile (got '##')", log, StringComparison.Ordinal);
        Assert.Contains("a legend entry needs a one-character symbol and a tile (got '~')", log, StringComparison.Ordinal);
    }
}

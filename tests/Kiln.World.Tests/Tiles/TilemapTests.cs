/*
 * Checks the tilemap's cell data and the physics built on it. The constructor resets the engine
 * and hangs an empty map under a grid, so cell size and gap come from the grid while the map's own
 * transform adds an offset. The first tests cover coordinates, bounds and colours without running
 * a frame. The last two add a tilemap collider: one casts rays with no step between edit and
 * query, the other lets a body fall for 100 steps.
 */
using Kiln.Tests.Shared;
using KilnEngine.Physics2D;
using KilnEngine.Tiles;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Tiles;

[Collection(WorldCollection.Name)]
public sealed class TilemapTests
{
    private readonly Grid _grid;
    private readonly Tilemap _map;
    /// <summary>
    /// Has no sprite; with the Grid collider type its solid shape is the full cell, as the ray
    /// distances below show.
    /// </summary>
    private readonly Tile _wall = new() { colliderType = TileColliderType.Grid };

    public TilemapTests()
    {
        FreshProcess.Reset();
        _grid = new GameObject("grid").AddComponent<Grid>();
        var mapObject = new GameObject("map");
        mapObject.transform.SetParent(_grid.transform, false);
        _map = mapObject.AddComponent<Tilemap>();
    }

    /// <summary>
    /// A point is taken relative to the map, divided by cell size plus gap, and rounded down. So
    /// -0.01 gives cell -1, (10 - 4) / 2 gives 3, and 1.6 / (1 + 0.5) gives 1. The 0.16 row guards
    /// against rounding: 0.48 / 0.16 must give 3, not 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 0f, 0f, 0f, 0, 0)]
    [InlineData(1f, 1f, 0f, 0f, 0f, 2.5f, 3.99f, 2, 3)]
    [InlineData(1f, 1f, 0f, 0f, 0f, -0.01f, -1f, -1, -1)]
    [InlineData(0.16f, 0.16f, 0f, 0f, 0f, 0.48f, 0.32f, 3, 2)]
    [InlineData(2f, 1f, 0f, 4f, 2f, 10f, 5f, 3, 3)]
    [InlineData(1f, 1f, 0.5f, 0f, 0f, 1.6f, 0f, 1, 0)]
    public void World_points_convert_to_cells_under_offset_and_cell_size(
        float cellW, float cellH, float gapX, float mapX, float mapY, float x, float y, int cellX, int cellY)
    {
        _grid.cellSize = new Vector3(cellW, cellH, 0f);
        _grid.cellGap = new Vector3(gapX, 0f, 0f);
        _map.transform.localPosition = new Vector3(mapX, mapY, 0f);
        Assert.Equal(new Vector3Int(cellX, cellY, 0), _map.WorldToCell(new Vector3(x, y, 0f)));
    }

    [Fact]
    public void Cell_corners_and_centres_round_trip_through_world_space()
    {
        _grid.cellSize = new Vector3(2f, 0.5f, 0f);
        _grid.transform.position = new Vector3(10f, -4f, 0f);
        var cell = new Vector3Int(-3, 7, 0);
        // The corner is 10 + (-3 * 2) = 4 and -4 + (7 * 0.5) = -0.5; the centre adds half a cell,
        // 1 and 0.25.
        Assert.Equal(new Vector3(4f, -0.5f, 0f), _map.CellToWorld(cell));
        Assert.Equal(new Vector3(5f, -0.25f, 0f), _map.GetCellCenterWorld(cell));
        Assert.Equal(cell, _map.WorldToCell(_map.GetCellCenterWorld(cell)));
        Assert.Equal(cell, _grid.WorldToCell(_grid.GetCellCenterWorld(cell)));
    }

    [Fact]
    public void Tiles_are_set_read_and_cleared_and_bounds_grow_until_compressed()
    {
        Assert.Equal(new CellBounds(Vector3Int.zero, Vector3Int.zero), _map.cellBounds);
        _map.SetTile(new Vector3Int(-20, 3, 0), _wall);
        _map.SetTile(new Vector3Int(5, -1, 0), _wall);
        Assert.Same(_wall, _map.GetTile(new Vector3Int(-20, 3, 0)));
        Assert.Same(_wall, _map.GetTile<Tile>(new Vector3Int(5, -1, 0)));
        Assert.Null(_map.GetTile(new Vector3Int(0, 0, 0)));
        // The second vector is a size, not a maximum: x from -20 through 5 is 26 cells, y from -1
        // through 3 is 5.
        Assert.Equal(new CellBounds(new Vector3Int(-20, -1, 0), new Vector3Int(26, 5, 1)), _map.cellBounds);
        Assert.Equal(2, _map.GetUsedTilesCount());

        _map.SetTile(new Vector3Int(-20, 3, 0), null);
        Assert.False(_map.HasTile(new Vector3Int(-20, 3, 0)));
        // Clearing the outermost tile leaves the bounds as they were; only CompressBounds shrinks
        // them to the tiles still set.
        Assert.Equal(26, _map.size.x);
        _map.CompressBounds();
        Assert.Equal(new CellBounds(new Vector3Int(5, -1, 0), Vector3Int.one), _map.cellBounds);

        _map.ClearAllTiles();
        Assert.Equal(0, _map.GetUsedTilesCount());
        Assert.Equal(Vector3Int.zero, _map.size);
    }

    [Fact]
    public void Cell_colours_come_from_the_tile_until_set_and_come_back_on_refresh()
    {
        var tile = new Tile { color = Color.red };
        var cell = new Vector3Int(1, 1, 0);
        _map.SetTile(cell, tile);
        Assert.Equal(Color.red, _map.GetColor(cell));
        _map.SetColor(cell, Color.blue);
        Assert.Equal(Color.blue, _map.GetColor(cell));
        // The refresh drops the blue set on the cell and takes the tile's present colour, so the
        // tile is changed first. An empty cell reads as white.
        tile.color = Color.green;
        _map.RefreshTile(cell);
        Assert.Equal(Color.green, _map.GetColor(cell));
        Assert.Equal(Color.white, _map.GetColor(new Vector3Int(9, 9, 0)));
    }

    [Fact]
    public void Ray_casts_walk_the_tilemap_cells_and_see_changes_at_once()
    {
        _map.gameObject.AddComponent<TilemapCollider2D>();
        for (int y = 0; y < 10; y++)
        {
            _map.SetTile(new Vector3Int(8, y, 0), _wall);
        }

        // This tile lies in the path of the leftward ray at y 2.5 but has no collider, so the ray
        // must pass through it.
        _map.SetTile(new Vector3Int(-5, 2, 0), new Tile { colliderType = TileColliderType.None });

        var right = Physics2DWorld.Raycast(new Vector2(0.5f, 2.5f), Vector2.right);
        Assert.Equal(7.5f, right.distance, 4);
        Assert.Equal(Vector2.left, right.normal);
        Assert.False(Physics2DWorld.Raycast(new Vector2(0.5f, 2.5f), Vector2.left));
        Assert.False(Physics2DWorld.Raycast(new Vector2(0.5f, 12.5f), Vector2.right));

        // The wall's right face is at x 9, which is 11 units to the left; y rises by half of that,
        // 0.5 + 5.5 = 6.
        var slanted = Physics2DWorld.Raycast(new Vector2(20f, 0.5f), new Vector2(-1f, 0.5f));
        Assert.Equal(new Vector2(9f, 6f), slanted.point);

        // No step runs before the next ray: it must meet the new tile at x 3, 2.5 units from its
        // start, instead of the wall at 8.
        _map.SetTile(new Vector3Int(3, 2, 0), _wall);
        Assert.Equal(2.5f, Physics2DWorld.Raycast(new Vector2(0.5f, 2.5f), Vector2.right).distance, 4);
        Assert.NotNull(Physics2DWorld.OverlapPoint(new Vector2(3.5f, 2.5f)));
        Assert.Null(Physics2DWorld.OverlapPoint(new Vector2(-4.5f, 2.5f)));
    }

    [Fact]
    public void A_body_is_kept_out_of_solid_tiles()
    {
        _map.gameObject.AddComponent<TilemapCollider2D>();
        for (int x = -5; x <= 5; x++)
        {
            _map.SetTile(new Vector3Int(x, 0, 0), _wall);
        }

        // The crate spans x -0.2 to 0.6, so it lands across the seam between two tiles and must
        // not be pushed sideways there. The floor's top is at y 1 and half the crate is 0.4, hence
        // the resting height of 1.4.
        var box = Build.Box("crate", 0.2f, 3f, 0.8f, 0.8f);
        var body = box.gameObject.AddComponent<Rigidbody2D>();
        for (int i = 0; i < 100; i++)
        {
            Build.FixedStep();
        }

        Assert.Equal(1.4f, body.position.y, 2);
        Assert.Equal(0.2f, body.position.x, 3);
    }
}

/*
 * Checks how tilemap cells become quads in the rendered frame. The constructor resets the engine
 * and builds a camera, a grid and a child object that carries both the map and its renderer. Each
 * drawing test changes the map, lets Quads run one frame, and compares the items and vertices with
 * pixel positions worked out by hand. The bundle asset test needs no frame and only looks at the
 * converted tile.
 */
using Kiln.Tests.Shared;
using KilnEngine.Rendering;
using KilnEngine.Tiles;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Tiles;

/// <summary>The screen is 200 x 100 and the camera's orthographic size 1: one world unit is 50 pixels and
/// the origin lands on pixel (100, 50).</summary>
[Collection(WorldCollection.Name)]
public sealed class TilemapRendererTests
{
    private readonly Tilemap _map;
    private readonly Camera _camera;
    private readonly Texture2D _grass = new(2, 2) { Name = "grass" };
    private readonly Texture2D _stone = new(2, 2) { Name = "stone" };

    public TilemapRendererTests()
    {
        // The reset must come before any object is created, because the objects below belong to
        // the engine world it prepares.
        FreshProcess.Reset(new EngineOptions { ScreenWidth = 200, ScreenHeight = 100 });
        var cameraObject = new GameObject("camera");
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.orthographicSize = 1f;

        var grid = new GameObject("grid").AddComponent<Grid>();
        var mapObject = new GameObject("map");
        mapObject.transform.SetParent(grid.transform, false);
        _map = mapObject.AddComponent<Tilemap>();
        mapObject.AddComponent<TilemapRenderer>();
    }

    /// <summary>
    /// The sprite covers 2 x 2 pixels at 2 pixels per unit, so it is one world unit wide with its
    /// pivot in the middle. Each call makes a new tile and a new sprite, even for the same texture.
    /// </summary>
    private Tile TileOf(Texture2D texture, Color? color = null) =>
        new() { sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 2f), color = color ?? Color.white };

    /// <summary>
    /// Steps the engine first, since map changes show only in a newly built frame. The returned
    /// items hold indexes into the vertices of that frame, so read the vertices before calling this
    /// again.
    /// </summary>
    private static DrawItem[] Quads()
    {
        Engine.Step(0.02f);
        return SceneRenderer.Frame.Items.ToArray().Where(i => i.Kind == DrawItemKind.Quad).ToArray();
    }

    [Fact]
    public void A_tile_is_drawn_as_a_quad_over_its_cell_in_pixels()
    {
        _map.SetTile(new Vector3Int(0, 0, 0), TileOf(_grass, Color.red));
        var mesh = Assert.Single(Quads());
        Assert.Same(_grass, mesh.Texture);
        var corners = SceneRenderer.Frame.Vertices.Slice(mesh.VertexStart, mesh.VertexCount).ToArray();
        // Cell (0, 0) covers world 0 to 1 on both axes: 100 + 1 * 50 = 150 across and 50 + 1 * 50
        // = 100 up. Corners run counter-clockwise from the lower left.
        Assert.Equal([(100f, 50f), (150f, 50f), (150f, 100f), (100f, 100f)], corners.Select(v => (v.X, v.Y)));
        Assert.All(corners, v => Assert.Equal((255, 0, 0, 255), (v.R, v.G, v.B, v.A)));
    }

    [Fact]
    public void Quads_come_chunk_by_chunk_grouped_by_texture()
    {
        _map.SetTile(new Vector3Int(0, 0, 0), TileOf(_grass));
        var grass = TileOf(_grass);
        _map.SetTile(new Vector3Int(1, 0, 0), grass);
        // This cell lies in a lower chunk, so its quad comes last. The other four share one chunk,
        // where the grass of cell 3 moves ahead of the stone of cell 2.
        _map.SetTile(new Vector3Int(-1, -1, 0), TileOf(_stone));
        _map.SetTile(new Vector3Int(2, 0, 0), TileOf(_stone));
        _map.SetTile(new Vector3Int(3, 0, 0), grass);

        // Upper chunks first; inside a chunk, one texture after the other.
        Assert.Equal(["grass", "grass", "grass", "stone", "stone"], Quads().Select(m => m.Texture!.Name));
    }

    [Fact]
    public void Tile_changes_reach_the_next_frame()
    {
        var cell = new Vector3Int(0, 0, 0);
        _map.SetTile(cell, TileOf(_grass));
        Assert.Equal("grass", Assert.Single(Quads()).Texture!.Name);

        _map.SetTile(cell, TileOf(_stone));
        Assert.Equal("stone", Assert.Single(Quads()).Texture!.Name);

        // Only the cell's colour changes here, not its tile, and that alone must rebuild the quad.
        _map.SetColor(cell, Color.blue);
        var mesh = Assert.Single(Quads());
        Assert.Equal(255, SceneRenderer.Frame.Vertices[mesh.VertexStart].B);
        Assert.Equal(0, SceneRenderer.Frame.Vertices[mesh.VertexStart].R);

        _map.SetTile(cell, null);
        Assert.Empty(Quads());
    }

    [Fact]
    public void A_new_cell_size_moves_the_quads_of_unchanged_tiles()
    {
        _map.SetTile(new Vector3Int(1, 0, 0), TileOf(_grass));
        var before = Assert.Single(Quads());
        Assert.Equal(150f, SceneRenderer.Frame.Vertices[before.VertexStart].X);
        _map.layoutGrid!.cellSize = new Vector3(0.5f, 0.5f, 0f);
        // The sprite's left edge is at 0.75 - 0.5 = 0.25 units, which is pixel 100 + 0.25 * 50 =
        // 112.5.
        var after = Assert.Single(Quads());

        // Cell 1 now starts at x 0.5; the one-unit sprite is centred on the cell's centre, x 0.75.
        Assert.Equal(112.5f, SceneRenderer.Frame.Vertices[after.VertexStart].X);
    }

    [Fact]
    public void Chunks_outside_the_view_are_not_drawn()
    {
        var tile = TileOf(_grass);
        // Fills 80 cells in one row. Only cells -2 to 1 are in view, but whole chunks are kept or
        // dropped, so 2 * 16 = 32 quads remain.
        for (int x = -40; x < 40; x++)
        {
            _map.SetTile(new Vector3Int(x, 0, 0), tile);
        }

        // The view spans x -2..2 at orthographic size 1 on a 2:1 screen: chunks [-16, 0) and [0, 16).
        Assert.Equal(32, Quads().Length);
        // The view now spans x 98 to 102, far beyond the last tile, whose right edge is at 40.
        _camera.transform.position = new Vector3(100f, 0f, -10f);
        Assert.Empty(Quads());
    }

    [Fact]
    public void Tiles_from_a_bundle_asset_keep_sprite_colour_and_collider_type()
    {
        var asset = new TileAsset
        {
            Name = "wall",
            sprite = Sprite.Create(_stone, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 2f),
            color = Color.gray,
            colliderType = TileColliderType.Grid,
        };
        var tile = Tile.FromAsset(asset);
        Assert.Same(_stone, tile.sprite!.texture);
        Assert.Equal(Color.gray, tile.color);
        Assert.Equal(TileColliderType.Grid, tile.colliderType);
    }
}

/*
 * Checks the helpers that turn rays and screen points into objects and map positions, along with
 * the tile and particle helpers. The constructor lays three boxes on the x axis, on different
 * layers, for the picking tests to hit. Tests that need a camera make it themselves, so the
 * failing case without one can be checked as well. The screen size given to the world fixes the
 * conversion from pixels to units.
 */
using KilnEngine;
using KilnEngine.Particles;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;
using KilnEngine.Tiles;

namespace Game.Tests.Components;

[Collection(ScriptMachineCollection.Name)]
public sealed class PickingTests : IDisposable
{
    private readonly SceneTestWorld _world = new(1280, 720);

    /// <summary>
    /// All boxes lie on one line, so a ray to the right reaches the tree only if the layer filter
    /// skips the two in front. The box on layer 31 is there for unknown names: in C# 1 &lt;&lt; -1
    /// equals 1 &lt;&lt; 31, so a "not found" value of -1 used as a shift would hit it.
    /// </summary>
    public PickingTests()
    {
        Layers.SetName(8, "Map");
        Layers.SetName(31, "Top");
        Box("Near", 2f, 0);
        Box("Highest", 3f, 31);
        Box("Tree", 5f, 8);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The boxes are 0.5 wide, so the tree's near edge is at 4.75 and a ray of length 4 ends before
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Map", 10f, "Tree")]
    [InlineData("Default", 10f, "Near")]
    [InlineData("Top", 10f, "Highest")]
    [InlineData("Map", 4f, null)]
    // A name that is no layer hits nothing, not layer 31.
    [InlineData("Nope", 10f, null)]
    [InlineData("", 10f, null)]
    public void A_ray_on_one_named_layer_finds_the_first_object_of_that_layer(string layer, float distance, string? hit)
    {
        Assert.Equal(hit, Raycast2DManager.GetCurGameObject(Vector2.zero, Vector2.right, distance, layer)?.Name);
    }

    [Fact]
    public void Screen_points_become_map_positions_and_the_objects_under_them()
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        // 720 pixels show 10 units: the middle of the screen is (0, 0), the tree's box is at x 5.
        Vector2 atTree = new(640f + 5f * 72f, 360f);

        // At 72 pixels per unit the tree is at pixel 1000. The point (640, 600) lies 240 pixels,
        // about 3.3 units, above the middle, while the boxes reach up only 0.5.
        Assert.Equal(new Vector2(5f, 0f), Round(Raycast2DManager.GetMapPosFromScreen(atTree)));
        Assert.Equal("Tree", Raycast2DManager.RaycastObject(new Vector3(atTree.x, atTree.y, 0f))?.Name);
        Assert.Null(Raycast2DManager.RaycastObject(new Vector3(640f, 600f, 0f)));

        // One unit left and two units up from the middle, hence (-1, 2).
        InputEvents.MoveMouse(new Vector2(640f - 72f, 360f + 144f));
        Engine.Step(0.02f);
        Assert.Equal(new Vector2(-1f, 2f), Round(Raycast2DManager.GetClickMapPos()));
    }

    [Fact]
    public void Without_a_main_camera_the_screen_helpers_fail()
    {
        Assert.Throws<NullReferenceException>(() => Raycast2DManager.GetMapPosFromScreen(Vector2.zero));
        Assert.Throws<NullReferenceException>(() => Raycast2DManager.RaycastObject(Vector3.zero));
    }

    /// <summary>
    /// Cutting toward zero differs from rounding down for negative values: -1.5 goes to cell -1,
    /// not -2, and -0.5 goes to cell 0.
    /// </summary>
    [Theory]
    [InlineData(2.7f, -1.5f, 0.9f, 2, -1, 0)]
    [InlineData(-0.5f, 2.9f, 0f, 0, 2, 0)]
    [InlineData(-2.999f, 0f, -1.2f, -2, 0, -1)]
    public void A_tile_goes_to_the_cell_of_the_position_cut_toward_zero(float x, float y, float z, int cx, int cy, int cz)
    {
        var map = new GameObject("Map").AddComponent<Tilemap>();
        var tile = new Tile { Name = "grass" };
        TileMapManager.set_tile(map, new Vector3(x, y, z), tile);
        Assert.Same(tile, map.GetTile(new Vector3Int(cx, cy, cz)));

        TileMapManager.clear_tile(map, new Vector3(x, y, z));
        Assert.Null(map.GetTile(new Vector3Int(cx, cy, cz)));
        // Leaving out the tile argument clears the cell, just as clear_tile does.
        TileMapManager.set_tile(map, new Vector3(x, y, z), tile);
        TileMapManager.set_tile(map, new Vector3(x, y, z));
        Assert.Equal(0, map.GetUsedTilesCount());
        Assert.Throws<NullReferenceException>(() => TileMapManager.set_tile(null!, Vector3.zero, tile));
    }

    [Fact]
    public void A_particle_tint_sets_the_start_colour()
    {
        var particles = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ParticleHelper.SetParticleColor(particles, new Color(1f, 0.5f, 0f, 1f));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), particles.main.startColor);
    }

    private static void Box(string name, float x, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, 0f, 0f);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 1f);
    }

    /// <summary>
    /// Three decimals absorb the float error of the conversion from screen to world.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(float.Round(v.x, 3), float.Round(v.y, 3));
}

/*
 * Checks the tile, picking and trigger bindings through /map2d.qn. The table rows call one script
 * function and compare its joined answers, where a refused call shows as its error text. The last
 * test instead builds a scene on the host side, lets the script wire its functions to a trigger,
 * and moves a collider in and out over stepped frames before asking the script what it heard.
 */
using Game.RealVm.Tests.Support;
using KilnEngine;
using KilnEngine.Physics2D;

namespace Game.RealVm.Tests.Map2D;

/// <summary>The tile setters, 2D picking and 2D trigger bindings on the real machine.</summary>
public sealed class TileRayTriggerBindingTests : BindingScript
{
    public TileRayTriggerBindingTests()
        : base("/map2d.qn")
    {
    }

    /// <summary>A scenario of map2d.qn and what it gave.</summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        // (2.7, −1.5, 0.9) is cell (2, −1, 0): truncated toward zero; two arguments empty the cell, as clearing does.
        { "tiles", "truenil | nil | nil" },
        { "tile_forms", Mismatch + "set_tile(Tilemap) | " + Mismatch + "set_tile(Tilemap, Vector3, nil, int) | " + Mismatch + "set_tile(Tilemap, Vector2) | "
            + Mismatch + "clear_tile(Tilemap, Vector2) | -1 Object reference not set to an instance of an object. | " + Mismatch + "set_tile(Tile, Vector3) | TileMapManager "
            + Mismatch + "__new(int)" },
        { "picking", "<GameObject 1024> | ok nil | " + Mismatch + "GetCurGameObject(Vector2, Vector2, int) | " + Mismatch + "GetClickMapPos(int) | -1 Object reference not set to an instance of an object." },
        { "picking_with_camera", "Vector2(0.0, 0.0) | <GameObject 1027> | nil | Vector2" },
        { "trigger_fields", "nil | -10008 | -10008 | -10008 | System_Object | nil" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_script_sets_tiles_picks_and_listens_as_the_table_says(string scenario, string expected)
    {
        Assert.Equal(expected, Text(scenario));
    }

    [Fact]
    public void The_last_function_set_hears_an_entering_collider_and_an_emptied_field_hears_nothing()
    {
        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var trigger = zone.AddComponent<Trigger2D>();
        var walker = new GameObject("Walker");
        // The walker starts five units off, outside the zone, so that its later move is an entry
        // and not an overlap from the start.
        walker.transform.position = new Vector3(5f, 0f, 0f);
        walker.AddComponent<BoxCollider2D>();
        // Without gravity the walker stays where the test puts it between frames.
        walker.AddComponent<Rigidbody2D>().gravityScale = 0f;
        Assert.Equal("ok", Text("wire", trigger));

        Frames(1);
        walker.transform.position = Vector3.zero;
        Frames(2);
        walker.transform.position = new Vector3(5f, 0f, 0f);
        Frames(2);

        // One entry is reported, by the function set last, with the collider's type and its
        // object's name; moving out again added nothing.
        Assert.Equal("second BoxCollider2D Walker", Text("report"));
    }
}

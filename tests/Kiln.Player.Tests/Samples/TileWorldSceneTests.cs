using Client.Samples;
using KilnEngine;
using KilnEngine.Animation;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;
using KilnEngine.Tiles;
using PRYMResource.Runtime;

namespace KilnPlayer.Tests.Samples;

/// <summary>
/// The packed sample scene "tile-world" (game/samples/tile-world), loaded headless as the player loads it and
/// driven by scripted arrow keys. Cell (x, y) of its 40 x 30 map covers the world square from (x, y) to (x + 1, y + 1).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TileWorldSceneTests : IDisposable
{
    private readonly HeadlessSample _sample;
    private readonly Rigidbody2D _walker;

    public TileWorldSceneTests()
    {
        _sample = new HeadlessSample("tile-world");
        _walker = GameObject.Find("Walker")!.GetComponent<Rigidbody2D>()!;
    }

    public void Dispose() => _sample.Dispose();

    private static void Hold(KeyCode key, float seconds)
    {
        InputEvents.PressKey(key);
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            Engine.Step(1f / 60f);
        }

        InputEvents.ReleaseKey(key);
        Engine.Step(1f / 60f);
    }

    [Fact]
    public void The_map_is_built_from_the_layout_walled_all_round_and_walls_and_water_are_solid()
    {
        var map = GameObject.Find("Map")!.GetComponent<Tilemap>()!;
        Assert.Equal(new CellBounds(Vector3Int.zero, new Vector3Int(40, 30, 1)), map.cellBounds);
        Assert.Equal(40 * 30, map.GetUsedTilesCount());
        Assert.Equal("Assets/Media/Samples/TileWorld/wall.tile.json", map.GetTile(new Vector3Int(0, 29, 0))!.Name);
        Assert.Equal("Assets/Media/Samples/TileWorld/water.tile.json", map.GetTile(new Vector3Int(8, 6, 0))!.Name);
        Assert.Equal("Assets/Media/Samples/TileWorld/floor.tile.json", map.GetTile(new Vector3Int(3, 3, 0))!.Name);

        // The inner wall along row 10 is the first thing below the middle of the map.
        var down = Physics2DWorld.Raycast(new Vector2(20.5f, 15.5f), Vector2.down);
        Assert.Equal("Map", down.collider?.Name);
        Assert.Equal(11f, down.point.y, 4);
        // The pond's left shore is column 7.
        var right = Physics2DWorld.Raycast(new Vector2(5.5f, 6.5f), Vector2.right);
        Assert.Equal("Map", right.collider?.Name);
        Assert.Equal(7f, right.point.x, 4);
        // The resource settings announce themselves when the first asset loads and the radar chart's
        // frame its size when it is created; nothing else is logged.
        Assert.Equal(["[Info] 【ResourceManagerSettings】Load ResourceMangaer Settings done : Assets/Media/BaseSettings/ResourceManagerSettings.asset (ResourceManagerSettings)",
            "[Info] (180.00, 180.00)"],
            _sample.Log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void The_walker_stops_at_a_wall_and_the_camera_follows_it()
    {
        // The pillar at cell (4, 3) stands right of the start cell (3, 3).
        Hold(KeyCode.RightArrow, 1f);
        Assert.Equal(4f - 0.35f, _walker.position.x, 2);
        Assert.Equal(3.5f, _walker.position.y, 2);

        Hold(KeyCode.UpArrow, 1f);
        // About a second at 4 units a second, along the pillar's side without catching on it.
        Assert.InRange(_walker.position.y, 7.3f, 7.8f);
        Assert.Equal(4f - 0.35f, _walker.position.x, 2);
        for (int i = 0; i < 60; i++)
        {
            Engine.Step(1f / 60f);
        }

        var camera = Camera.main!;
        Assert.Equal(_walker.position.x, camera.transform.position.x, 2);
        Assert.Equal(_walker.position.y, camera.transform.position.y, 2);
        Assert.Equal(-10f, camera.transform.position.z);
        Assert.Equal(6f, camera.orthographicSize);
    }

    [Fact]
    public void Walking_plays_the_walk_frames_and_standing_returns_to_idle()
    {
        var animator = _walker.GetComponent<Animator>()!;
        var sprite = _walker.GetComponent<SpriteRenderer>()!;
        InputEvents.PressKey(KeyCode.UpArrow);
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Walk"));
        var frames = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            Engine.Step(1f / 60f);
            frames.Add(sprite.sprite!.Name);
        }

        Assert.Equal(["Assets/Media/Samples/TileWorld/walker0.png", "Assets/Media/Samples/TileWorld/walker1.png"], frames.Order());
        InputEvents.ReleaseKey(KeyCode.UpArrow);
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal("Assets/Media/Samples/TileWorld/walker0.png", sprite.sprite!.Name);
    }

    [Fact]
    public void Walking_into_the_goal_enters_its_trigger_once()
    {
        var goal = GameObject.Find("Goal")!.GetComponent<GoalZone>()!;
        _walker.position = new Vector2(34.5f, 26.5f);
        Hold(KeyCode.RightArrow, 0.5f);
        Assert.True(goal.Occupied);
        Assert.Equal(1, goal.Entries);
        Assert.Contains("Walker reached the goal", _sample.Log.ToString(), StringComparison.Ordinal);
        Hold(KeyCode.LeftArrow, 0.6f);
        Assert.False(goal.Occupied);
        Assert.Equal(1, goal.Entries);
    }
}

/*
 * Plays the tile-world sample without a window. The constructor resets the engine with a fixed
 * screen size, registers and loads the scene, and then looks up the walker, which exists once the
 * scene is loaded. Tests press keys through InputEvents, run frames of a sixtieth of a second and
 * check the walker, camera, animator and goal.
 */
using Kiln.Samples.TileWorld;
using KilnEngine.Animation;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Samples;

/// <summary>The tile-world sample, headless, driven by scripted arrow keys.</summary>
[Collection(WorldCollection.Name)]
public sealed class TileWorldSampleTests
{
    private readonly Rigidbody2D _walker;

    public TileWorldSampleTests()
    {
        Engine.ResetForTests(new EngineOptions { ScreenWidth = 960, ScreenHeight = 540 });
        SceneManager.RegisterScene(0, TileWorldScene.Name, TileWorldScene.Build);
        SceneManager.LoadSceneNow(0);
        _walker = GameObject.Find("Walker")!.GetComponent<Rigidbody2D>()!;
    }

    /// <summary>
    /// Holds a key for about the given time. One more frame runs after the release, so the game has
    /// seen the key go up before the caller checks anything.
    /// </summary>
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
    public void The_map_is_walled_all_round()
    {
        var map = GameObject.Find("Map")!.GetComponent<KilnEngine.Tiles.Tilemap>()!;
        Assert.Equal(new KilnEngine.Tiles.CellBounds(Vector3Int.zero, new Vector3Int(40, 30, 1)), map.cellBounds);
        var ray = Physics2DWorld.Raycast(new Vector2(20.5f, 15.5f), Vector2.down);
        Assert.Equal("Map", ray.collider?.Name);
        // The inner wall along row 10 is the first thing below the middle of the map.
        Assert.Equal(11f, ray.point.y, 4);
    }

    [Fact]
    public void The_walker_stops_at_a_wall_and_the_camera_follows_it()
    {
        // The pillar at cell (4, 3) stands right of the start cell (3, 3).
        Hold(KeyCode.RightArrow, 1f);
        // The pillar's left face is at x = 4 and the walker reaches 0.35 from its centre, so it
        // stops at 3.65.
        Assert.Equal(4f - 0.35f, _walker.position.x, 2);
        Assert.Equal(3.5f, _walker.position.y, 2);

        Hold(KeyCode.UpArrow, 1f);
        // About a second at 4 units a second, along the pillar's side without catching on it.
        Assert.InRange(_walker.position.y, 7.3f, 7.8f);
        Assert.Equal(4f - 0.35f, _walker.position.x, 2);
        // Another second without input lets the camera catch up before its position is compared.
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
    public void Walking_plays_the_walk_state_and_standing_returns_to_idle()
    {
        var animator = _walker.GetComponent<Animator>()!;
        InputEvents.PressKey(KeyCode.UpArrow);
        // Two frames run after each key change before the animator state is read.
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Walk"));
        InputEvents.ReleaseKey(KeyCode.UpArrow);
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Walking_into_the_goal_enters_its_trigger_once()
    {
        var goal = GameObject.Find("Goal")!.GetComponent<GoalZone>()!;
        // Starts near the goal to save the walk across the map. At 4 units a second, 0.5 s covers
        // up to 2 units and the 0.6 s back up to 2.4, enough to leave again. Entries must stay at
        // 1 although the walker remains inside for several steps.
        _walker.position = new Vector2(34.5f, 26.5f);
        Hold(KeyCode.RightArrow, 0.5f);
        Assert.True(goal.Occupied);
        Assert.Equal(1, goal.Entries);
        Hold(KeyCode.LeftArrow, 0.6f);
        Assert.False(goal.Occupied);
    }
}

/*
 * Plays mouse input frame by frame into a GameController and checks how the main camera pans and
 * zooms. Frame() queues the pointer position and button changes, then steps the engine once, so
 * each call is one frame as the controller sees it. A drag therefore takes at least two calls: one
 * to press and fix the start point, one to move.
 */
using KilnEngine;
using KilnEngine.Rendering;

namespace Game.Tests.FogOfWar;

[Collection(ScriptMachineCollection.Name)]
public sealed class GameControllerTests : IDisposable
{
    // 720 pixels show 10 world units.
    private const float UnitsPerPixel = 10f / 720f;

    private readonly FogTestWorld _world = new();
    private readonly Camera _main;
    private readonly GameController _controller;

    public GameControllerTests()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0f, 0f, -10f);
        _main = go.AddComponent<Camera>();
        _controller = new GameObject("Controller").AddComponent<GameController>();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Dragging_with_button_0_moves_the_camera_so_the_world_follows_the_pointer()
    {
        Assert.Equal(60, Time.targetFrameRate);
        Frame(new Vector2(100f, 100f), press: [0]);
        Assert.Equal(0, _controller.pressedMouseButton);
        Frame(new Vector2(172f, 64f));

        // The pointer went 72 pixels right and 36 down, which is 1 and 0.5 world units. The camera
        // goes the opposite way, to (-1, 0.5), so the grabbed point stays under the pointer.
        Assert.Equal(-72f * UnitsPerPixel, _main.transform.position.x, 4);
        Assert.Equal(36f * UnitsPerPixel, _main.transform.position.y, 4);
        Assert.Equal(new Vector2(172f, 64f), _controller.lastTouch);

        Frame(new Vector2(172f, 64f), release: [0]);
        Assert.Equal(-1, _controller.pressedMouseButton);
    }

    [Fact]
    public void Both_buttons_at_once_zoom_dragging_down_zooms_out_and_releasing_button_1_ends_the_drag()
    {
        Frame(new Vector2(300f, 300f), press: [0, 1]);
        // With both buttons down button 1 wins, so the movement zooms and does not pan.
        Assert.Equal(1, _controller.pressedMouseButton);
        Frame(new Vector2(300f, 228f));
        // 72 pixels down are 1 world unit, which is added to the starting size of 5.
        Assert.Equal(6f, _main.orthographicSize, 4);
        Assert.Equal(0f, _main.transform.position.x);

        Frame(new Vector2(300f, 228f), release: [1]);
        Assert.Equal(-1, _controller.pressedMouseButton);
        // Button 0 is still held here, yet the move does not pan: a drag that has ended does not
        // fall back to the other button.
        Frame(new Vector2(400f, 228f));
        Assert.Equal(0f, _main.transform.position.x);
    }

    private static void Frame(Vector2 pointer, int[]? press = null, int[]? release = null)
    {
        InputEvents.MoveMouse(pointer);
        foreach (int button in press ?? []) { InputEvents.PressMouseButton(button); }
        foreach (int button in release ?? []) { InputEvents.ReleaseMouseButton(button); }
        Engine.Step(0.02f);
    }
}

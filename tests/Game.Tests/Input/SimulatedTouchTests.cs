/*
 * Drives the engine's input events and checks the touches that the mouse simulation and the device
 * source make of them. The Frame helper queues the input, runs one engine frame and then reads the
 * simulated touches, in that order, so the source sees the input of the frame just run.
 */
using Game.Tests.Support;
using KilnEngine;

namespace Game.Tests.Input;

/// <summary>The two input sources over the engine's input: the mouse as fingers, the device's touches kept on screen.</summary>
public sealed class SimulatedTouchTests : GameWorldTest
{
    /// <summary>
    /// Kept for the whole test because tap counts, movement and the second finger depend on earlier
    /// frames.
    /// </summary>
    readonly GestureInput.SimulateInput _mouse = new();

    Touch[]? Frame(Action? input = null, float dt = 0.02f)
    {
        input?.Invoke();
        // A lone float picks the base class's Frame, which advances the engine, and not this
        // helper.
        Frame(dt);
        return _mouse.GetTouches();
    }

    [Fact]
    public void The_mouse_button_is_finger_zero_and_quick_presses_count_up_the_taps()
    {
        Assert.Null(Frame(() => InputEvents.MoveMouse(new Vector2(100, 100))));
        Touch down = Assert.Single(Frame(() => InputEvents.PressMouseButton(0))!);
        Assert.Equal((0, TouchPhase.Began, 1, new Vector2(100, 100)), (down.fingerId, down.phase, down.tapCount, down.position));

        Touch moved = Assert.Single(Frame(() => InputEvents.MoveMouse(new Vector2(120, 90)))!);
        // A held button reports Stationary even when it moved, so the movement shows in the delta
        // alone.
        Assert.Equal((TouchPhase.Stationary, new Vector2(20, -10)), (moved.phase, moved.deltaPosition));
        Assert.Equal(TouchPhase.Ended, Assert.Single(Frame(() => InputEvents.ReleaseMouseButton(0))!).phase);
        Assert.Null(Frame());

        Assert.Equal(2, Assert.Single(Frame(() => InputEvents.PressMouseButton(0), dt: 0.1f)!).tapCount);
        Frame(() => InputEvents.ReleaseMouseButton(0));
        // The half second pause breaks the run of taps, so the next press counts 1 again.
        Frame(dt: 0.5f);
        Assert.Equal(1, Assert.Single(Frame(() => InputEvents.PressMouseButton(0))!).tapCount);
    }

    [Fact]
    public void Left_alt_adds_a_second_finger_mirrored_through_the_screen_centre()
    {
        InputEvents.MoveMouse(new Vector2(300, 200));
        Frame(() => InputEvents.PressMouseButton(0));
        Touch[] both = Frame(() => InputEvents.PressKey(KeyCode.LeftAlt))!;
        Assert.Equal(2, both.Length);
        // On the 800x600 screen the mirror of (300, 200) is (800 - 300, 600 - 200).
        Assert.Equal((1, TouchPhase.Began, new Vector2(500, 400)), (both[1].fingerId, both[1].phase, both[1].position));

        both = Frame(() => InputEvents.MoveMouse(new Vector2(310, 200)))!;
        Assert.Equal(new Vector2(490, 400), both[1].position);
        Assert.Equal(TouchPhase.Ended, Frame(() => InputEvents.ReleaseKey(KeyCode.LeftAlt))![1].phase);
        // The second finger reports Ended for one frame and is then gone.
        Assert.Single(Frame()!);
    }

    [Fact]
    public void Positions_outside_the_screen_are_kept_on_its_edge()
    {
        InputEvents.MoveMouse(new Vector2(-50, 900));
        Assert.Equal(new Vector2(0, 600), Assert.Single(Frame(() => InputEvents.PressMouseButton(0))!).position);

        InputEvents.SetTouches([(3, new Vector2(1000, -5))]);
        Frame();
        Touch device = Assert.Single(new GestureInput.MobileInput().GetTouches()!);
        Assert.Equal((3, new Vector2(800, 0)), (device.fingerId, device.position));
    }
}

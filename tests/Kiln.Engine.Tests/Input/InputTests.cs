/*
 * Feeds raw events to InputEvents and checks what the polling side, KilnEngine.Input, reports in
 * the frames that follow. Events only queue up; a call to Frames makes them visible, so each test
 * goes through feeding, advancing and asserting in that order. Down and up flags, scroll and typed
 * text belong to a single frame, while held state and mouse position carry over to later ones.
 */
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Input;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_both_down_and_up_in_the_next()
    {
        InputEvents.PressKey(KeyCode.A);
        // The press is still queued here: nothing changes for readers until a frame begins.
        Assert.False(KilnEngine.Input.GetKeyDown(KeyCode.A));
        InputEvents.ReleaseKey(KeyCode.A);
        Frames(1);
        Assert.True(KilnEngine.Input.GetKeyDown(KeyCode.A));
        Assert.True(KilnEngine.Input.GetKeyUp(KeyCode.A));
        // Held state is what remains after the whole queue is applied, so a press followed by a
        // release leaves it false although both one-frame flags are set.
        Assert.False(KilnEngine.Input.GetKey(KeyCode.A));
        Frames(1);
        Assert.False(KilnEngine.Input.GetKeyDown(KeyCode.A) || KilnEngine.Input.GetKeyUp(KeyCode.A));
    }

    [Fact]
    public void Held_buttons_are_down_for_one_frame_held_until_released_then_up_for_one_frame()
    {
        InputEvents.PressMouseButton(0);
        InputEvents.PressKey(KeyCode.LeftAlt);
        Frames(1);
        Assert.Equal((true, true), (KilnEngine.Input.GetMouseButtonDown(0), KilnEngine.Input.GetMouseButton(0)));
        Assert.True(KilnEngine.Input.GetKey(KeyCode.LeftAlt));
        Assert.True(KilnEngine.Input.anyKey);
        // The down flag was used up by the first frame; the button itself stays held with no
        // further events.
        Frames(2);
        Assert.Equal((false, true), (KilnEngine.Input.GetMouseButtonDown(0), KilnEngine.Input.GetMouseButton(0)));

        InputEvents.ReleaseMouseButton(0);
        Frames(1);
        Assert.Equal((true, false), (KilnEngine.Input.GetMouseButtonUp(0), KilnEngine.Input.GetMouseButton(0)));
        Assert.True(KilnEngine.Input.GetKey(KeyCode.LeftAlt));
    }

    [Fact]
    public void Losing_focus_lets_go_of_everything_held()
    {
        InputEvents.PressKey(KeyCode.Space);
        InputEvents.PressMouseButton(1);
        Frames(1);
        InputEvents.ReleaseAll();
        Frames(1);
        // ReleaseAll shows up as ordinary releases, so code that waits for an up flag still gets
        // one.
        Assert.True(KilnEngine.Input.GetKeyUp(KeyCode.Space));
        Assert.True(KilnEngine.Input.GetMouseButtonUp(1));
        Assert.False(KilnEngine.Input.anyKey);
    }

    [Fact]
    public void Mouse_position_stays_scroll_and_typed_text_last_one_frame()
    {
        InputEvents.MoveMouse(new Vector2(10f, 20f));
        InputEvents.Scroll(new Vector2(0f, 1f));
        InputEvents.Scroll(new Vector2(0f, 2f));
        InputEvents.TypeText("中");
        InputEvents.TypeText("a");
        Frames(1);
        Assert.Equal(new Vector3(10f, 20f, 0f), KilnEngine.Input.mousePosition);
        // Scrolls within one frame add up: 1 + 2 = 3. Typed text is joined in the order it came.
        Assert.Equal(new Vector2(0f, 3f), KilnEngine.Input.mouseScrollDelta);
        Assert.Equal("中a", KilnEngine.Input.inputString);
        Frames(1);
        Assert.Equal(new Vector3(10f, 20f, 0f), KilnEngine.Input.mousePosition);
        Assert.Equal(Vector2.zero, KilnEngine.Input.mouseScrollDelta);
        Assert.Equal("", KilnEngine.Input.inputString);
    }

    [Fact]
    public void Touches_go_through_began_moved_stationary_and_ended_and_quick_taps_count_up()
    {
        InputEvents.SetTouches([(7, new Vector2(5f, 5f))]);
        Frames(1);
        var touch = KilnEngine.Input.GetTouch(0);
        Assert.Equal((7, TouchPhase.Began, 1), (touch.fingerId, touch.phase, touch.tapCount));

        InputEvents.SetTouches([(7, new Vector2(8f, 9f))]);
        Frames(1);
        touch = KilnEngine.Input.GetTouch(0);
        // The delta is the new position less the one in the last frame: (8 - 5, 9 - 5) = (3, 4).
        Assert.Equal((TouchPhase.Moved, new Vector2(3f, 4f)), (touch.phase, touch.deltaPosition));

        // No new touch list is given, so finger 7 stays down unmoved and turns stationary.
        Frames(1);
        Assert.Equal(TouchPhase.Stationary, KilnEngine.Input.GetTouch(0).phase);

        InputEvents.SetTouches([]);
        Frames(1);
        // A lifted finger is still counted for one frame, so that its Ended phase can be read; it
        // is gone in the next.
        Assert.Equal((1, TouchPhase.Ended), (KilnEngine.Input.touchCount, KilnEngine.Input.GetTouch(0).phase));
        Frames(1);
        Assert.Equal(0, KilnEngine.Input.touchCount);

        InputEvents.SetTouches([(8, new Vector2(10f, 10f))]);
        Frames(1);
        // The count goes on although the finger id changed from 7 to 8: this touch begins soon
        // after the last one and close to where it ended, (10, 10) against (8, 9).
        Assert.Equal(2, KilnEngine.Input.GetTouch(0).tapCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => KilnEngine.Input.GetTouch(1));
    }

    [Fact]
    public void Without_multi_touch_only_the_first_finger_is_reported()
    {
        KilnEngine.Input.multiTouchEnabled = false;
        InputEvents.SetTouches([(2, new Vector2(1f, 1f)), (1, new Vector2(2f, 2f))]);
        Frames(1);
        Assert.Equal(1, KilnEngine.Input.touchCount);
        // Finger 1 comes second in the list yet is the one reported, so list order does not decide
        // which finger is first.
        Assert.Equal(1, KilnEngine.Input.GetTouch(0).fingerId);
    }

    /// <summary>
    /// Valid buttons run from 0 to 6; the two cases lie just outside either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void Mouse_buttons_outside_the_seven_are_refused(int button) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => KilnEngine.Input.GetMouseButton(button));
}

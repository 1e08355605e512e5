/*
 * Checks what the gesture recogniser puts in the records it sends, and when it sends nothing. Each
 * test writes touches as text and hands them to Play, which runs one engine frame per string and
 * returns the event names of each. Collected events are cleared at the start of each frame, so
 * LastRecord and Events.Received show just the last frame played. The recogniser's state carries
 * over between Play calls within a test, so a later call can continue or end a touch begun
 * earlier.
 */
using KilnEngine;
using KilnEngine.Physics3D;
using KilnEngine.Rendering;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Game.Tests.Input;

public sealed class GestureRecordTests : GestureTest
{
    [Fact]
    public void A_finger_keeps_one_live_record_for_its_whole_touch()
    {
        Play("0:B@100,100", "0.1|0:M@130,140");
        // The second frame moves the finger 50 px and so sends DRAG_BEGIN and TOUCH; Distinct
        // leaving one value shows that both carry the same record.
        var records = Events.Received.Select(e => e.Value).Distinct().ToList();

        var record = (GestureInputEventArgs)Assert.Single(records)!;
        Assert.Equal(0, record.FingerId);
        Assert.Equal(new Vector2(100, 100), record.InitPosition);
        Assert.Equal(new Vector2(130, 140), record.Position);
        Assert.Equal(new Vector2(30, 40), record.DeltaPosition);
        // Time counts from the begin frame: its own 0.02 s is left out and the next frame's 0.1 s
        // is the whole sum.
        Assert.Equal(0.1f, record.ActionTime, 4);
        Assert.Equal(Vector2.zero, record.Offset);
        Assert.Null(record.PickedObj);
    }

    [Fact]
    public void The_pair_record_has_id_minus_one_and_measures_spread_and_counter_clockwise_turn_as_positive()
    {
        Play("0:B@100,100 1:B@200,100", "0:M@80,100 1:M@220,100");
        GestureInputEventArgs pair = LastRecord("EID_ET_TOUCH2");
        Assert.Equal(-1, pair.FingerId);
        Assert.Equal(new Vector2(150, 100), pair.InitPosition);
        // Finger 0 minus finger 1: 100 - 200 = -100. The spread below grows from 100 to 140, a
        // pinch of 40.
        Assert.Equal(new Vector2(-100, 0), pair.InitOffset);
        Assert.Equal(40f, pair.DeltaPinch, 3);
        Assert.Equal(0f, pair.DeltaAngle);

        // Finger 0 goes down and finger 1 up: the vector from 1 to 0 (pointing left) turns counter-clockwise; then back.
        Play("0:M@80,80 1:M@220,120");
        GestureInputEventArgs twist = LastRecord("EID_ET_TWIST");
        // The vector from finger 1 to finger 0 goes from (-140, 0) to (-140, -40), a turn of about
        // 15.95 degrees.
        Assert.Equal(float.Atan2(40, 140) * 57.29578f, twist.DeltaAngle, 2);
        Assert.Equal(new Vector2(150, 100), twist.Position);
        Play("0:M@80,100 1:M@220,100");
        Assert.True(LastRecord("EID_ET_TWIST").DeltaAngle < 0);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void The_long_tap_threshold_is_in_real_time_whatever_the_time_scale(float timeScale)
    {
        Time.timeScale = timeScale;
        Assert.Equal(["TOUCH_BEGIN TOUCH", "TOUCH", "LONG_TAP_BEGIN TOUCH"], Play("0:B@1,1", "0.5|0:S@1,1", "0.01|0:S@1,1"));
    }

    [Fact]
    public void A_touch_that_begins_over_the_UI_sends_nothing_for_its_whole_life()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(canvas.transform, false);
        var rect = (RectTransform)panel.transform;
        // Anchors and pivot at zero make the panel the 100x100 square at the canvas's bottom left,
        // so (50, 50) is over it and (400, 400) is not.
        rect.anchorMin = rect.anchorMax = Vector2.zero;
        rect.pivot = Vector2.zero;
        rect.sizeDelta = new Vector2(100, 100);
        panel.AddComponent<Image>();

        Assert.Equal(["", "", ""], Play("0:B@50,50", "0:M@400,400", "0:E@400,400"));
        Assert.Equal(["TOUCH_BEGIN TOUCH"], Play("0:B@400,400"));
    }

    [Fact]
    public void The_frame_that_finds_the_main_camera_reads_no_touches()
    {
        EngineObject.DestroyImmediate(Camera.main!.gameObject);
        Assert.Equal([""], Play("0:B@100,100"));

        MakeCamera();
        // The begin is written twice because the first frame is spent on finding the new camera.
        Assert.Equal(["", "TOUCH_BEGIN TOUCH"], Play("0:B@100,100", "0:B@100,100"));
    }

    [Fact]
    public void Objects_are_picked_only_on_the_layers_of_the_mask()
    {
        var crate = new GameObject("Crate") { layer = 8 };
        crate.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        // The camera shows 10 units top to bottom on the 800x600 screen: its centre (400, 300) looks at the crate.
        Play("0:B@400,300");
        Assert.Null(LastRecord("EID_ET_TOUCH_BEGIN").PickedObj);
        Play("0:E@400,300");

        new GestureInput().Mask = 1 << 8;
        Play("0:B@400,300");
        Assert.Same(crate, LastRecord("EID_ET_TOUCH_BEGIN").PickedObj);
        Play("0:E@400,300");
        // At 60 px a unit this point is 6.5 units left of the crate's centre, and the crate
        // reaches 1 unit.
        Play("0:B@10,10");
        Assert.Null(LastRecord("EID_ET_TOUCH_BEGIN").PickedObj);
    }

    [Fact]
    public void A_failing_event_is_logged_and_the_frame_goes_on_and_a_failed_begin_leaves_the_touch_untracked()
    {
        Events.Fails = (name, value) => name == "EID_ET_TOUCH";
        Assert.Equal(["TOUCH_BEGIN TOUCH TOUCH2_BEGIN TOUCH2"], Play("0:B@100,100 1:B@200,100"));
        Assert.Equal(["DRAG_BEGIN TOUCH PINCH TOUCH2"], Play("0:M@50,100 1:M@250,100"));
        // One error for each of the two frames above.
        Assert.Equal(2, Logged.Of(LogType.Error).Count(m => m.Contains("EID_ET_TOUCH failed", StringComparison.Ordinal)));

        Events.Fails = (name, value) => name == "EID_ET_TOUCH_BEGIN";
        Play("0:E@50,100 1:E@250,100");
        Assert.Equal(["TOUCH_BEGIN", "", ""], Play("0:B@10,10", "0:M@40,40", "0:E@40,40"));
    }

    [Fact]
    public void Switched_off_recognition_reads_nothing_and_the_touch_goes_on_when_switched_back_on()
    {
        Play("0:B@100,100");
        GestureInput.SetActive(false);
        Assert.Equal([""], Play("0:M@150,100"));
        GestureInput.SetActive(true);
        // The drag is measured from where the touch began, 50 px away, although the move itself
        // went unread.
        Assert.Equal(["DRAG_BEGIN TOUCH"], Play("0:M@150,100"));

        GestureInput.Shutdown();
        Assert.Equal([""], Play("0:E@150,100"));
        Assert.False(GestureInput.Active);
    }
}

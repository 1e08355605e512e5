/*
 * Checks how ScrollCircle turns presses, drags and assigned vectors into a knob position and a
 * direction. The pad is a scroll view whose content is the knob, so the knob's anchoredPosition is
 * its offset from the pad's centre. The radius is known after the first frame, which is why most
 * tests run Frame before anything else.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Game.Tests.Pointer;

/// <summary>A 200x200 joystick pad at the canvas centre (400, 300): a radius of 100, a 40x40 knob as its content.</summary>
public sealed class ScrollCircleTests : UIWorldTest
{
    readonly ScrollCircle _stick;
    readonly RectTransform _knob;
    readonly List<string> _calls = [];

    public ScrollCircleTests()
    {
        RectTransform pad = Panel("Pad", 0, 0, 200);
        _knob = Panel("Knob", 0, 0, 40, pad);
        _stick = pad.gameObject.AddComponent<ScrollCircle>();
        _stick.content = _knob;
        // With no movement limit and no inertia in the scroll view itself, the circle is what
        // holds the knob back.
        _stick.movementType = ScrollRect.MovementType.Unrestricted;
        _stick.inertia = false;
        _stick.onPointerDown = e => _calls.Add($"down {e.position}");
        _stick.onPointerUp = e => _calls.Add($"up {e.position}");
    }

    [Fact]
    public void Before_it_starts_the_radius_is_zero_and_after_it_is_half_the_width()
    {
        _stick.ForceVector = new Vector2(0.3f, 0.4f);
        Assert.Equal(Vector2.zero, _knob.anchoredPosition);

        Frame();
        _stick.ForceVector = new Vector2(0.3f, 0.4f);
        Near(new Vector2(0.3f, 0.4f), _stick.ForceVector);
        Near(new Vector2(30, 40), _knob.anchoredPosition);
        // (3, 4) has length 5, so it is cut to the unit vector (0.6, 0.8), and times the radius of
        // 100 that is (60, 80). The earlier (0.3, 0.4) has length 0.5 and is kept.
        _stick.ForceVector = new Vector2(3, 4);
        Near(new Vector2(0.6f, 0.8f), _stick.ForceVector);
        Near(new Vector2(60, 80), _knob.anchoredPosition);
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData(430, 340, 30, 40, 0.6, 0.8)]
    [InlineData(700, 700, 60, 80, 0.6, 0.8)]
    [InlineData(400, 300, 0, 0, 0, 0)]
    public void A_press_puts_the_knob_at_the_press_point_within_the_circle(float x, float y, float knobX, float knobY, float dirX, float dirY)
    {
        Frame();
        // (430, 340) is (30, 40) from the centre, length 50, so the knob goes there, yet
        // ForceVector reads as the unit direction (0.6, 0.8). (700, 700) is 500 away and is cut to
        // 100. A press at the centre has no direction, so HasForce stays false.
        _stick.OnPointerDown(PointerAt(x, y));

        Near(new Vector2(knobX, knobY), _knob.anchoredPosition);
        Near(new Vector2(dirX, dirY), _stick.ForceVector);
        Assert.Equal(dirX != 0, _stick.HasForce);
        Assert.Equal([$"down {new Vector2(x, y)}"], _calls);
    }

    [Fact]
    public void With_the_knob_off_centre_a_press_is_added_to_where_it_stands()
    {
        Frame();
        _stick.ForceVector = new Vector2(0.3f, 0.4f);
        _stick.OnPointerDown(PointerAt(410, 300));
        // The knob stood at (30, 40), and the press adds its own offset of (10, 0).
        Near(new Vector2(40, 40), _knob.anchoredPosition);
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Dragging_keeps_the_knob_in_the_circle_the_release_calls_back_and_the_end_of_a_drag_does_not()
    {
        Pointer.MoveTo(new Vector2(400, 300));
        Frame();
        Pointer.Press();
        Frame();
        // The scroll view drags from where the drag began, past the threshold.
        Pointer.MoveTo(new Vector2(415, 300));
        Frame();
        Pointer.MoveTo(new Vector2(475, 300));
        Frame();
        Near(new Vector2(1, 0), _stick.ForceVector);
        Pointer.MoveTo(new Vector2(415, 600));
        Frame();
        // The drag counts from (415, 300), so this point is (0, 300) away and is cut to the
        // radius.
        Near(new Vector2(0, 100), _knob.anchoredPosition);
        Near(new Vector2(0, 1), _stick.ForceVector);
        Pointer.Release();
        Frame();

        Assert.Equal(Vector2.zero, _knob.anchoredPosition);
        Assert.False(_stick.HasForce);
        Assert.Equal(["down (400.00, 300.00)", "up (415.00, 600.00)"], _calls);

        _stick.ForceVector = new Vector2(1, 0);
        _stick.OnEndDrag(PointerAt(400, 300));
        Assert.Equal((Vector2.zero, false), (_knob.anchoredPosition, _stick.HasForce));
        // OnEndDrag recentres the knob like a release but adds no call; the two entries are from
        // the real press and release.
        Assert.Equal(2, _calls.Count);
    }
}

/*
 * Drives a pinch-scaled element and a container that picks its visible child by index, through
 * simulated input and whole frames. A pinch is a sequence of samples: a pointer-down event starts
 * it, each Pinch call sets two touches and runs one frame, and a pointer-up event ends it.
 */
using KilnEngine;
using KilnEngine.UI.Events;
using UIPrym.Tests.Support;

namespace UIPrym.Tests.Effects;

public sealed class ScalableAndSwitcherTests() : UIPrymTest(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 600 })
{
    [Fact]
    public void A_pinch_grows_the_scale_by_its_spread_over_the_longer_screen_side()
    {
        var canvas = NewCanvas();
        var rect = NewRect("pinch", canvas.transform, 100, 100);
        var scalable = Add<Scalable>(rect);
        scalable.scaleFactor = 2;
        Frame();
        var trigger = rect.GetComponent<EventTrigger>()!;

        trigger.OnPointerDown(new PointerEventData(EventSystem.current));
        // The first sample after the press only records the distance 300, so the scale is still
        // one. Growth comes from the later differences: 50 and 50, each adding 50 / 1000 * 2 =
        // 0.1.
        Pinch(300);
        Assert.Equal(Vector3.one, rect.localScale);
        Pinch(350);
        Pinch(400);

        // Spread by 100 over the longer side 1000, doubled: +0.2 in x and y, none in z.
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), Rounded(rect.localScale));

        trigger.OnPointerUp(new PointerEventData(EventSystem.current));
        Pinch(900);
        Assert.False(scalable.isScaling);
        Assert.Equal(-1, scalable.oldDis);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), Rounded(rect.localScale));
    }

    [Fact]
    public void One_finger_does_not_scale()
    {
        var rect = NewRect("pinch", NewCanvas().transform, 100, 100);
        var scalable = Add<Scalable>(rect);
        Frame();
        // Set directly, without a press, so that the touch count is the only thing left to hold
        // the scaling back.
        scalable.isScaling = true;

        InputEvents.SetTouches([(0, new Vector2(10, 10))]);
        Frame();

        Assert.Equal(-1, scalable.oldDis);
    }

    // Index 3 lies one past the last child and shows them all, while -1 hides them all.
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(3, new[] { true, true, true })]
    [InlineData(-1, new[] { false, false, false })]
    public void The_switcher_shows_only_the_chosen_child(int index, bool[] shown)
    {
        var rect = NewRect("switcher", NewCanvas().transform, 100, 100);
        var children = Enumerable.Range(0, 3).Select(i => NewRect("child" + i, rect, 10, 10)).ToArray();
        var switcher = Add<WidgetSwitcher>(rect);

        switcher.WidgetIndex = index;

        Assert.Equal(index, switcher.WidgetIndex);
        Assert.Equal(shown, children.Select(c => c.gameObject.activeSelf).ToArray());
    }

    private static void Pinch(float spread)
    {
        InputEvents.SetTouches([(0, new Vector2(100, 100)), (1, new Vector2(100 + spread, 100))]);
        Frame();
    }

    private static Vector3 Rounded(Vector3 v) => new(Round(v.x), Round(v.y), Round(v.z));
}

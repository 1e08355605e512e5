/*
 * Exercises ButtonEx through real clicks and through direct handler calls, on a 100x40 button at
 * the canvas centre. Listeners added in the constructor write "down" and "up" to a list, and Size
 * reads the rectangle that the optional shrink changes. Direct calls are used where a test has to
 * change a property between press and release.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.UI.Events;

namespace Game.Tests.Pointer;

public sealed class ButtonExTests : UIWorldTest
{
    readonly ButtonEx _button;
    readonly List<string> _heard = [];

    public ButtonExTests()
    {
        var rect = Panel("Buy", 0, 0, 100);
        // Has to come before AddComponent: the button remembers the size it has on creation as the
        // base of its shrink.
        rect.sizeDelta = new Vector2(100, 40);
        _button = rect.gameObject.AddComponent<ButtonEx>();
        _button.onDown!.AddListener(e => _heard.Add("down"));
        _button.onUp!.AddListener(e => _heard.Add("up"));
    }

    Vector2 Size => _button.rectTransform.sizeDelta;

    [Fact]
    public void A_press_and_a_release_raise_their_events_and_leave_the_size_alone_without_the_shrink()
    {
        Click(400, 300);

        Assert.Equal(["down", "up"], _heard);
        Assert.Equal(new Vector2(100, 40), Size);
    }

    [Fact]
    public void The_shrink_scales_the_size_the_button_had_when_it_was_created()
    {
        _button.pushDownAnim = true;
        _button.pushDownScale = 0.5f;
        // Changed after creation, so it must not count: the press gives 100x40 times 0.5 = 50x20,
        // and the release returns to 100x40, not to 300x300.
        _button.rectTransform.sizeDelta = new Vector2(300, 300);

        _button.OnPointerDown(PointerAt(400, 300));
        Assert.Equal(new Vector2(50, 20), Size);
        _button.OnPointerUp(PointerAt(400, 300));
        Assert.Equal(new Vector2(100, 40), Size);
    }

    [Fact]
    public void A_button_made_non_interactable_while_held_stays_pressed_until_a_release_while_interactable()
    {
        _button.pushDownAnim = true;
        _button.OnPointerDown(PointerAt(400, 300));
        _button.interactable = false;
        _button.OnPointerUp(PointerAt(400, 300));
        Assert.Equal(["down"], _heard);
        // The scale is left at its default here, which is 0.9: 100 becomes 90 and 40 becomes 36.
        // The ignored release neither raises the event nor restores the size.
        Assert.Equal(new Vector2(90, 36), Size);

        _button.interactable = true;
        _button.OnPointerUp(PointerAt(400, 300));
        Assert.Equal(["down", "up"], _heard);
        Assert.Equal(new Vector2(100, 40), Size);
    }

    [Fact]
    public void A_disabled_or_non_interactable_button_raises_nothing_and_does_not_shrink()
    {
        _button.pushDownAnim = true;
        _button.interactable = false;
        _button.OnPointerDown(PointerAt(400, 300));
        _button.interactable = true;
        _button.enabled = false;
        _button.OnPointerDown(PointerAt(400, 300));

        Assert.Empty(_heard);
        Assert.Equal(new Vector2(100, 40), Size);
    }

    [Fact]
    public void Every_listener_gets_the_pointer_record_the_button_got_and_no_event_object_raises_nothing()
    {
        var seen = new List<PointerEventData>();
        _button.onDown!.AddListener(seen.Add);
        _button.onDown.AddListener(seen.Add);
        PointerEventData press = PointerAt(400, 300);
        _button.OnPointerDown(press);
        Assert.Equal([press, press], seen);

        _button.onDown = null;
        _button.onUp = null;
        _button.OnPointerDown(press);
        _button.OnPointerUp(press);
        // The list still holds the two entries of the first press, so the calls with null event
        // objects neither raised anything nor threw.
        Assert.Equal(2, seen.Count);
    }
}

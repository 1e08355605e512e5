/*
 * Covers what happens to pointer events that one UI element hands on to others: ClickPasser,
 * ClickPassEvent, DragableUI and NativeEventTrigger. PointerJournal components write "name:Event"
 * entries to one static list, so a test reads from its order who was reached and when. Panels are
 * offset from the canvas centre at (400, 300), and a panel created later lies in front of earlier
 * ones. Some tests move the simulated pointer and run a frame after each step, while others call
 * the handlers directly with a record made by PointerAt.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Game.Tests.Pointer;

public sealed class PointerPassTests : UIWorldTest
{
    /// <summary>
    /// The journal is static and outlives a test instance, so entries of an earlier test would
    /// otherwise show up in the comparisons.
    /// </summary>
    public PointerPassTests() => PointerJournal.Journal.Clear();

    /// <summary>Three stacked panels at the canvas centre, the back one first; later siblings are in front.</summary>
    (GameObject Back, GameObject Middle, GameObject Front) Stack()
    {
        GameObject back = Panel("back", 0, 0).gameObject;
        GameObject middle = Panel("middle", 0, 0).gameObject;
        GameObject front = Panel("front", 0, 0).gameObject;
        back.AddComponent<PointerJournal>();
        middle.AddComponent<PointerJournal>();
        front.AddComponent<PointerJournal>();
        return (back, middle, front);
    }

    [Fact]
    public void A_passer_lets_a_click_through_to_the_first_element_that_takes_it_as_submit_then_click()
    {
        Stack();
        // Added after the stack, so it is in front and takes the click first. It has no journal of
        // its own, so the list shows just what was passed on, and the pass ends at the front panel
        // without reaching middle or back.
        Panel("overlay", 0, 0).gameObject.AddComponent<ClickPasser>();

        Click(400, 300);

        Assert.Equal(["front:Down", "front:Up", "front:Submit", "front:Click"], PointerJournal.Journal);
    }

    [Fact]
    public void A_pass_stops_at_an_element_with_a_passer_of_its_own()
    {
        Stack();
        Panel("inner", 0, 0).gameObject.AddComponent<ClickPasser>();
        Panel("overlay", 0, 0).gameObject.AddComponent<ClickPasser>();

        Click(400, 300);

        // Down, up and click stop at the inner passer (its own pass meets its own element first); submits are no
        // passer's kind and go through, once from the overlay and once from the inner passer's click.
        Assert.Equal(["front:Submit", "front:Submit"], PointerJournal.Journal);
    }

    [Theory]
    [InlineData(false, "middle", "middle:Click back:Click")]
    [InlineData(false, "away", "")]
    [InlineData(false, null, "")]
    [InlineData(true, "middle", "front:Click back:Click")]
    [InlineData(true, null, "")]
    public void A_pass_event_goes_to_its_element_and_behind_or_to_all_but_it(bool ignore, string? target, string expected)
    {
        // With ignore off, the target and what lies behind it are clicked: middle, then back. With
        // ignore on, the target alone is left out: front, then back. The "away" panel is centred
        // at (700, 500), not under the pointer, so nothing is reached, and without a target
        // neither mode clicks anything.
        var (_, middle, _) = Stack();
        GameObject away = Panel("away", 300, 200).gameObject;
        var pass = Panel("overlay", 0, 0).gameObject.AddComponent<ClickPassEvent>();
        pass.ignoreGameObject = ignore;
        pass.eventGameObject = target switch { "middle" => middle, "away" => away, _ => null };

        pass.OnPointerClick(PointerAt(400, 300));

        Assert.Equal(expected, string.Join(" ", PointerJournal.Journal));
    }

    [Fact]
    public void A_pass_event_that_reaches_itself_stops_there()
    {
        var (_, middle, _) = Stack();
        var overlay = Panel("overlay", 0, 0).gameObject;
        overlay.AddComponent<PointerJournal>();
        var pass = overlay.AddComponent<ClickPassEvent>();
        pass.ignoreGameObject = true;
        pass.eventGameObject = middle;

        // A script's pointer record whose current object is another one: the pass set holds the element itself.
        var data = PointerAt(400, 300);
        data.pointerCurrentRaycast = default;
        pass.OnPointerDown(data);

        // The overlay is in its own pass set, so its journal hears one Down, but its pass event
        // does not start a second round: front and back appear once, and middle is the ignored
        // target.
        Assert.Equal("overlay:Down front:Down back:Down", string.Join(" ", PointerJournal.Journal));
    }

    [Fact]
    public void Passing_without_a_UI_event_system_is_an_error()
    {
        var pass = Panel("overlay", 0, 0).gameObject.AddComponent<ClickPassEvent>();
        var data = PointerAt(400, 300);
        EngineObject.DestroyImmediate(Events.gameObject);

        Assert.Throws<InvalidOperationException>(() => pass.OnPointerUp(data));
        // Called again because a failed pass must not leave the component in a state where the
        // next call returns quietly.
        Assert.Throws<InvalidOperationException>(() => pass.OnPointerUp(data));
    }

    [Fact]
    public void A_drag_keeps_the_press_offset_and_the_release_does_not_click_the_dragged_button()
    {
        RectTransform handle = Panel("handle", 0, 0);
        var button = handle.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        handle.gameObject.AddComponent<DragableUI>();

        // Pressing at (410, 290) on a handle centred at (400, 300) puts the centre 10 left of and
        // 10 above the pointer. Ending at (610, 390) must therefore place it at (600, 400).
        Pointer.MoveTo(new Vector2(410, 290));
        Frame();
        Pointer.Press();
        Frame();
        Pointer.MoveTo(new Vector2(510, 340));
        Frame();
        // The button is switched off while the drag runs, which is what keeps the release over it
        // from counting as a click. It has to be on again afterwards, as the later click at the
        // new place shows.
        Assert.False(button.interactable);
        Pointer.MoveTo(new Vector2(610, 390));
        Frame();
        Assert.Equal(new Vector3(600, 400, 0), handle.position);
        Pointer.Release();
        Frame();

        Assert.True(button.interactable);
        Assert.Equal(0, clicks);
        Click(600, 400);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_dragged_element_turns_as_the_element_it_is_dragged_over()
    {
        var drag = Panel("handle", 0, 0).gameObject.AddComponent<DragableUI>();
        RectTransform tilted = Panel("tilted", 200, 0);
        tilted.rotation = Quaternion.Euler(0, 0, 30);
        // Pressed exactly at the handle's centre, so the offset is zero and the handle must land
        // on the pointer at (600, 300).
        drag.OnPointerDown(PointerAt(400, 300));
        drag.OnBeginDrag(PointerAt(400, 300));

        var over = PointerAt(600, 300);
        // Set by hand because no frame runs here to work out which element the pointer is over;
        // the drag takes its plane and rotation from this element.
        over.pointerEnter = tilted.gameObject;
        drag.OnDrag(over);

        Assert.Same(tilted, drag.draggingPlane);
        Assert.Equal(tilted.rotation, drag.transform.rotation);
        Assert.Equal(new Vector3(600, 300, 0), drag.transform.position);
        Assert.Same(Root.GetComponent<Canvas>(), DragableUI.FindInParents<Canvas>(tilted.gameObject));
        Assert.Null(DragableUI.FindInParents<Canvas>(null));
    }

    [Fact]
    public void A_hover_background_shows_while_the_pointer_is_over_the_element()
    {
        RectTransform item = Panel("item", 0, 0);
        GameObject background = NewRect("hover", item, 10, 10).gameObject;
        background.SetActive(false);
        item.gameObject.AddComponent<NativeEventTrigger>().hoverBg = background;
        // A trigger without a background lies at the second pointer position, so entering it must
        // cope with a null hoverBg while the first one hides its own.
        Panel("bare", 300, 0).gameObject.AddComponent<NativeEventTrigger>();

        Pointer.MoveTo(new Vector2(400, 300));
        Frame();
        Assert.True(background.activeSelf);
        Pointer.MoveTo(new Vector2(700, 300));
        Frame();
        Assert.False(background.activeSelf);
    }
}

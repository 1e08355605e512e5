/*
 * Checks which objects receive pointer events, and in what order, when canvases, masks, canvas
 * groups and drags come into play. Most tests build panels with Panel, simulate input with Click
 * or by hand, then compare EventRecorder.Journal, where each recorder writes "name:Event". The
 * journal is static and shared between tests, so the constructor empties it before a test starts;
 * a test with two phases clears it again in between. Because entries are compared in sequence, a
 * change in dispatch order fails these tests even if the same events are still raised.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Kiln.UI.Tests.Events;

public sealed class EventRoutingTests : UITest
{
    private readonly GameObject _canvas;
    private readonly EventSystem _events;

    public EventRoutingTests()
    {
        EventRecorder.Journal.Clear();
        _canvas = NewCanvas();
        _events = new GameObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>()!;
    }

    /// <summary>
    /// Adds a square image centred at an offset from its parent's centre. A later sibling lies in
    /// front of an earlier one. With record false the panel can still be hit but has no recorder,
    /// so it leaves nothing in the journal.
    /// </summary>
    private RectTransform Panel(string name, Transform parent, float x, float y, float size = 100, bool record = true)
    {
        var rect = NewRect(name, parent, size, size, x, y);
        Add<Image>(rect);
        if (record) Add<EventRecorder>(rect);
        return rect;
    }

    // The canvas covers the 800x600 screen, its centre at (400, 300).
    private void Click(float x, float y)
    {
        // Each step gets its own frame: the move yields Enter before Down, and the press and
        // release are seen as two separate changes.
        Input.MoveTo(new Vector2(x, y));
        Frame();
        Input.Press();
        Frame();
        Input.Release();
        Frame();
    }

    [Fact]
    public void A_click_goes_to_the_front_most_object_under_the_pointer()
    {
        Panel("back", _canvas.transform, 0, 0);
        Panel("front", _canvas.transform, 20, 0);

        // The panels span x 350..450 and 370..470, so 430 lies on both. The one behind gets no
        // event at all, not even Enter.
        Click(430, 300);

        Assert.Equal(["front:Enter", "front:Down", "front:Up", "front:Click"], EventRecorder.Journal);
    }

    [Fact]
    public void Down_bubbles_to_the_nearest_ancestor_with_a_handler_and_enter_reaches_every_ancestor()
    {
        var parent = Panel("parent", _canvas.transform, 0, 0, 200);
        // The child is hit first but has no handler, so the press climbs to the parent, which also
        // receives Enter because the pointer is over its descendant.
        Panel("child", parent, 0, 0, 50, record: false);

        Click(400, 300);

        Assert.Equal(["parent:Enter", "parent:Down", "parent:Up", "parent:Click"], EventRecorder.Journal);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_ends_with_up_end_drag_and_drop()
    {
        Panel("target", _canvas.transform, 200, 0);
        Panel("handle", _canvas.transform, 0, 0);
        Input.MoveTo(new Vector2(400, 300));
        Frame();
        Input.Press();
        Frame();
        // A move of 5 stays within the drag threshold; the later jump to 600 passes it and lands
        // on the target, which spans 550..650.
        Input.MoveTo(new Vector2(405, 300));
        Frame();
        Assert.DoesNotContain("handle:BeginDrag", EventRecorder.Journal);
        Input.MoveTo(new Vector2(600, 300));
        Frame();
        Input.Release();
        Frame();

        // The hover changes to the target before the drag begins, yet the drag events still go to
        // the pressed handle. Up precedes Drop, EndDrag comes last, and no Click is raised.
        Assert.Equal(
            ["handle:Enter", "handle:Down", "handle:Exit", "target:Enter", "handle:BeginDrag", "handle:Drag",
             "handle:Up", "target:Drop", "handle:EndDrag"],
            EventRecorder.Journal);
    }

    [Fact]
    public void A_group_fader_that_blocks_no_ray_casts_lets_the_click_through_to_what_lies_behind()
    {
        Panel("back", _canvas.transform, 0, 0);
        // Added last and the same size, so the overlay covers the back panel completely and takes
        // the click unless its group lets rays through.
        var overlay = Panel("overlay", _canvas.transform, 0, 0);
        var fader = Add<CanvasGroup>(overlay);

        fader.blocksRaycasts = false;
        Click(400, 300);
        Assert.Contains("back:Click", EventRecorder.Journal);
        Assert.DoesNotContain("overlay:Click", EventRecorder.Journal);

        EventRecorder.Journal.Clear();
        fader.blocksRaycasts = true;
        Click(400, 300);
        Assert.Contains("overlay:Click", EventRecorder.Journal);
        Assert.DoesNotContain("back:Click", EventRecorder.Journal);
    }

    [Fact]
    public void A_group_fader_that_is_not_interactable_keeps_a_button_from_clicking()
    {
        var rect = NewRect("button", _canvas.transform, 100, 40);
        Add<Image>(rect);
        var button = Add<Button>(rect);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var fader = Add<CanvasGroup>(rect);

        Click(400, 300);
        // The first click proves that the button works under the group; the second must leave the
        // count at 1.
        fader.interactable = false;
        Click(400, 300);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_mask_hides_the_parts_of_its_children_outside_it_from_the_pointer()
    {
        // The mask shows x 350..450, while the second panel spans 430..490. So 440 hits its
        // visible part and 480 its hidden part. The first panel ends at 430 and is missed by both
        // clicks.
        var mask = NewRect("mask", _canvas.transform, 100, 100);
        Add<RectMask2D>(mask);
        Panel("inside", mask, 0, 0, 60);
        Panel("sticking out", mask, 60, 0, 60);

        Click(440, 300);
        Click(480, 300);

        // The second click adds nothing but Exit: moving to 480 leaves the visible part, and the
        // press there finds no target.
        Assert.Equal(["sticking out:Enter", "sticking out:Down", "sticking out:Up", "sticking out:Click", "sticking out:Exit"], EventRecorder.Journal);
    }

    [Fact]
    public void Ray_cast_targets_can_be_switched_off_and_the_pointer_over_ui_test_follows_the_pointer()
    {
        var panel = Panel("panel", _canvas.transform, 0, 0);
        Input.MoveTo(new Vector2(400, 300));
        Frame();
        Assert.True(_events.IsPointerOverGameObject());
        Input.MoveTo(new Vector2(10, 10));
        Frame();
        Assert.False(_events.IsPointerOverGameObject());

        // The panel remains in place and visible; it merely stops counting as something under the
        // pointer.
        panel.GetComponent<Image>()!.raycastTarget = false;
        Input.MoveTo(new Vector2(400, 300));
        Frame();
        Assert.False(_events.IsPointerOverGameObject());
    }

    [Fact]
    public void Ray_cast_all_lists_hits_front_most_first_across_canvases()
    {
        Panel("low", _canvas.transform, 0, 0, record: false);
        // Sorting orders 5 and -5 sit on either side of the first canvas. The expected order
        // matches neither creation order nor its reverse, so sorting has to come from the
        // canvases.
        var top = NewCanvas("top", sortingOrder: 5);
        Panel("high", top.transform, 0, 0, record: false);
        var under = NewCanvas("under", sortingOrder: -5);
        Panel("lowest", under.transform, 0, 0, record: false);
        var hits = new List<RaycastResult>();

        // The position comes from the event data, so neither simulated input nor a frame is
        // needed.
        _events.RaycastAll(new PointerEventData(_events) { position = new Vector2(400, 300) }, hits);

        Assert.Equal(["high", "low", "lowest"], hits.Select(h => h.gameObject!.Name));
    }

    [Fact]
    public void Execute_reports_whether_the_object_had_a_handler_of_the_kind()
    {
        var panel = Panel("panel", _canvas.transform, 0, 0);
        var plain = Panel("plain", _canvas.transform, 0, 0, record: false);
        var data = new PointerEventData(_events);

        // True needs an enabled component that handles that kind of event. The plain panel has
        // none, the recorder does not handle submit, and once disabled it no longer counts, so a
        // single Down is recorded.
        Assert.True(ExecuteEvents.Execute(panel.gameObject, data, ExecuteEvents.pointerDownHandler));
        Assert.False(ExecuteEvents.Execute(plain.gameObject, data, ExecuteEvents.pointerDownHandler));
        Assert.False(ExecuteEvents.Execute(panel.gameObject, data, ExecuteEvents.submitHandler));
        panel.GetComponent<EventRecorder>()!.enabled = false;
        Assert.False(ExecuteEvents.Execute(panel.gameObject, data, ExecuteEvents.pointerDownHandler));
        Assert.Equal(["panel:Down"], EventRecorder.Journal);
    }

    [Fact]
    public void An_event_trigger_raises_the_entries_of_the_event_kind()
    {
        var rect = NewRect("trigger", _canvas.transform, 100, 100);
        Add<Image>(rect);
        var trigger = Add<EventTrigger>(rect);
        var seen = new List<string>();
        foreach (var kind in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerClick })
        {
            var entry = new EventTrigger.Entry { eventID = kind };
            // A foreach variable is new in each round, so each callback keeps its own kind without
            // a copy.
            entry.callback.AddListener(_ => seen.Add(kind.ToString()));
            trigger.triggers.Add(entry);
        }

        Click(400, 300);

        // The click also causes Enter and Up, but with no entry for those kinds nothing is added.
        Assert.Equal(["PointerDown", "PointerClick"], seen);
    }

    [Fact]
    public void A_touch_presses_and_clicks_like_the_mouse()
    {
        Panel("panel", _canvas.transform, 0, 0);
        // The touch begins and ends at the same spot under the same id, 3, which ties the two
        // frames into one press. The empty set then removes it.
        Input.SetTouches(new PointerTouch(3, new Vector2(400, 300), PointerTouchPhase.Began));
        Frame();
        Input.SetTouches(new PointerTouch(3, new Vector2(400, 300), PointerTouchPhase.Ended));
        Frame();
        Input.SetTouches();
        Frame();

        // Unlike a mouse click, the sequence ends with Exit, since a lifted touch leaves no
        // pointer resting on the panel.
        Assert.Equal(["panel:Enter", "panel:Down", "panel:Up", "panel:Click", "panel:Exit"], EventRecorder.Journal);
    }

    [Fact]
    public void An_alpha_threshold_lets_clicks_through_transparent_pixels_and_a_mirrored_graphic_is_still_hit()
    {
        var texture = new KilnEngine.Rendering.Texture2D(2, 1);
        // The left pixel is transparent and the right one opaque. Stretched over x 350..450, they
        // meet at 400, so 370 samples alpha 0 and 430 samples full alpha against the threshold of
        // 0.5.
        texture.SetPixelRgba(0, 0, 255, 255, 255, 0);
        texture.SetPixelRgba(1, 0, 255, 255, 255, 255);
        var rect = Panel("shape", _canvas.transform, 0, 0);
        var image = rect.GetComponent<Image>()!;
        image.sprite = KilnEngine.Rendering.Sprite.Create(texture, new Rect(0, 0, 2, 1), new Vector2(0.5f, 0.5f));
        image.alphaHitTestMinimumThreshold = 0.5f;

        Click(370, 300);
        Assert.Empty(EventRecorder.Journal);
        Click(430, 300);
        Assert.Contains("shape:Click", EventRecorder.Journal);

        EventRecorder.Journal.Clear();
        // A threshold of 0 takes the pixel test out of play, so the last click depends on the
        // shape alone, whose corners run the other way round under the negative scale.
        image.alphaHitTestMinimumThreshold = 0;
        rect.localScale = new Vector3(-1, 1, 1);
        Click(370, 300);
        Assert.Contains("shape:Click", EventRecorder.Journal);
    }
}

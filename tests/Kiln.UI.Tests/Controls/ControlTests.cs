/*
 * Drives UI controls through simulated pointer, wheel and keyboard input and checks their values,
 * events and visuals. xUnit builds a new instance per test, so each one starts with the
 * constructor's canvas and event system and adds its own controls beneath that canvas. Input is
 * queued first and takes effect when a frame runs, which is why a press, move or key is followed
 * by Frame before its result is asserted. Positions assume an 800x600 screen with the canvas
 * centre at (400, 300) and y pointing up, so a rect at offset (x, y) is pressed at (400 + x, 300 +
 * y).
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Kiln.UI.Tests.Controls;

public sealed class ControlTests : UITest
{
    private readonly GameObject _canvas;

    public ControlTests()
    {
        _canvas = NewCanvas();
        // The event system turns the simulated input into events on the controls, so it has to
        // exist before the first frame runs.
        _ = new GameObject("EventSystem", typeof(EventSystem));
    }

    /// <summary>
    /// Moves and presses in separate frames, so the object under the pointer is already known when
    /// the button goes down. The pointer stays down until Release, which lets a test drag in
    /// between.
    /// </summary>
    private void Press(float x, float y)
    {
        Input.MoveTo(new Vector2(x, y));
        Frame();
        Input.Press();
        Frame();
    }

    /// <summary>
    /// Lets go wherever the pointer was last moved, which decides whether a press becomes a click.
    /// </summary>
    private void Release()
    {
        Input.Release();
        Frame();
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state_and_clicks_on_release_over_it()
    {
        var rect = NewRect("button", _canvas.transform, 100, 40);
        var image = Add<Image>(rect);
        var button = Add<Button>(rect);
        // With no fade time the tint reaches its target within the frame that changes the state,
        // so the colour can be compared exactly.
        button.colors = ColorBlock.defaultColorBlock with { fadeDuration = 0, pressedColor = new Color(0.5f, 0.5f, 0.5f) };
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Press(400, 300);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.fadeColor);
        Release();
        Assert.Equal(1, clicks);

        // The press starts on the button but ends at (10, 10), outside its 350..450 by 280..320
        // area, so the count stays at 1.
        Press(400, 300);
        Input.MoveTo(new Vector2(10, 10));
        Frame();
        Release();
        Assert.Equal(1, clicks);

        button.interactable = false;
        Frame();
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, image.fadeColor);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        var group = Add<ToggleGroup>(NewRect("group", _canvas.transform, 10, 10));
        // The offsets -100, 0 and 100 put the toggles at screen x 300, 400 and 500. ToArray runs
        // the lambda once per toggle; a lazy query would build new objects each time it was
        // enumerated.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var rect = NewRect("t" + i, _canvas.transform, 50, 50, -100 + 100 * i, 0);
            Add<Image>(rect);
            var t = Add<Toggle>(rect);
            t.group = group;
            return t;
        }).ToArray();
        // Switched on before the listeners are attached, so this change is missing from the
        // recorded list.
        toggles[0].isOn = true;
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by its closures, so without this copy the
            // listeners would all report index 3.
            int index = i;
            toggles[i].onValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
        }

        // Presses the third toggle. The group switches the first one off, and that change is
        // reported before the third one's own.
        Press(500, 300);
        Release();
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        Assert.Equal(["0:False", "2:True"], changes);

        // The group refuses to lose its last active toggle until allowSwitchOff is set; the same
        // assignment then succeeds.
        toggles[2].isOn = false;
        Assert.True(toggles[2].isOn);
        group.allowSwitchOff = true;
        toggles[2].isOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_moves_its_fill_and_handle()
    {
        var rect = NewRect("slider", _canvas.transform, 200, 20);
        var fillArea = NewRect("fill area", rect, 0, 0);
        // Anchors from zero to one with no extra size make the area match the slider, so fill and
        // handle anchors read directly as a share of its width.
        fillArea.anchorMin = Vector2.zero;
        fillArea.anchorMax = Vector2.one;
        var fill = NewRect("fill", fillArea, 0, 0);
        var handleArea = NewRect("handle area", rect, 0, 0);
        handleArea.anchorMin = Vector2.zero;
        handleArea.anchorMax = Vector2.one;
        var handle = NewRect("handle", handleArea, 10, 20);
        Add<Image>(handle);
        Add<Image>(rect);
        var slider = Add<Slider>(rect);
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.maxValue = 10;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The slider spans x 300..500, so 350 is a quarter of the way: 0.25 * 10 = 2.5. Moving to
        // 450 gives 0.75 * 10 = 7.5.
        Press(350, 300);
        Assert.Equal(2.5f, slider.value, 3);
        Input.MoveTo(new Vector2(450, 300));
        Frame();
        Assert.Equal(7.5f, slider.value, 3);
        Release();

        // Checked before wholeNumbers is set, because rounding 7.5 to 8 would move both anchors on
        // to 0.8.
        Assert.Equal(0.75f, fill.anchorMax.x, 3);
        Assert.Equal(0.75f, handle.anchorMin.x, 3);
        slider.wholeNumbers = true;
        Assert.Equal(8, slider.value);
        // The silent setter leaves no entry, so the list ends with the 8 that came from rounding.
        slider.SetValueWithoutNotify(3);
        Assert.Equal([2.5f, 7.5f, 8f], values);
    }

    /// <summary>
    /// Builds a 200x200 view over content 600 high, scrolling vertically. Content is anchored and
    /// pivoted at its top edge, so anchoredPosition.y is 0 at the top and 600 - 200 = 400 at the
    /// bottom.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) ScrollView()
    {
        var view = NewRect("view", _canvas.transform, 200, 200);
        Add<Image>(view);
        Add<RectMask2D>(view);
        var content = NewRect("content", view, 200, 600);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.zero;
        var scroll = Add<ScrollRect>(view);
        scroll.content = content;
        scroll.horizontal = false;
        return (scroll, content);
    }

    [Fact]
    public void A_scroll_view_drags_its_content_and_keeps_moving_after_release()
    {
        var (scroll, content) = ScrollView();
        Press(400, 300);
        foreach (var y in new[] { 320f, 340f, 360f, 380f })
        {
            Input.MoveTo(new Vector2(400, y));
            Frame();
        }
        // The pointer travelled 80, but the first step of 20 only starts the drag; the content
        // follows from there and has moved 60.
        Assert.Equal(80 - 20, content.anchoredPosition.y, 1);
        Release();
        float released = content.anchoredPosition.y;
        Frame();
        Frame();
        Assert.True(content.anchoredPosition.y > released, "inertia carries the content on");
        Assert.True(scroll.velocity.y > 0);
        // Enough frames for the inertia to die down, after which the velocity must be exactly zero
        // and not merely small.
        for (int i = 0; i < 200; i++) Frame();
        Assert.Equal(Vector2.zero, scroll.velocity);
    }

    [Fact]
    public void A_scroll_view_pulled_past_its_edge_springs_back_or_stops_when_clamped()
    {
        var (scroll, content) = ScrollView();
        // With inertia off, the way back to the edge comes from the elastic movement alone.
        scroll.inertia = false;
        Press(400, 300);
        // The first move starts the drag and the second pulls the content. Moving down from the
        // top leaves nothing to scroll, so y goes negative.
        Input.MoveTo(new Vector2(400, 250));
        Frame();
        Input.MoveTo(new Vector2(400, 200));
        Frame();
        Assert.True(content.anchoredPosition.y < 0, "elastic lets the content past its edge");
        Assert.True(content.anchoredPosition.y > -90, "but less than the pointer moved");
        Release();
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, content.anchoredPosition.y, 1);

        scroll.movementType = ScrollRect.MovementType.Clamped;
        Press(400, 300);
        Input.MoveTo(new Vector2(400, 200));
        Frame();
        Assert.Equal(0, content.anchoredPosition.y, 2);
        // The pointer leaves both the view and the screen, yet the drag still belongs to the
        // scroll view. The pull of 600 is cut to the range of 400, where the normalized position
        // is 0.
        Input.MoveTo(new Vector2(400, 800));
        Frame();
        Assert.Equal(400, content.anchoredPosition.y, 1);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
        Release();
    }

    [Fact]
    public void An_input_field_takes_typing_within_its_rules_and_reports_changes_and_the_end_of_editing()
    {
        var rect = NewRect("field", _canvas.transform, 200, 30);
        Add<Image>(rect);
        var label = Add<KilnEngine.UI.Text>(NewRect("label", rect, 200, 30));
        // Keeps the label out of the hit test, so the press lands on the field's own image.
        label.raycastTarget = false;
        var field = Add<InputField>(rect);
        field.textComponent = label;
        field.characterLimit = 6;
        field.contentType = InputField.ContentType.IntegerNumber;
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);

        Press(400, 300);
        Release();
        Assert.True(field.isFocused);
        // The letter is rejected, and the limit of six characters, sign included, drops the 6 and
        // 7, leaving "-12345".
        Input.Type("-12a34567");
        Frame();
        Assert.Equal("-12345", field.text);
        Assert.Equal("-12345", label.text);
        Input.PressKey(UIKey.Backspace);
        Frame();
        // Home puts the caret before the sign, so Delete removes the "-" and leaves "1234".
        Input.PressKey(UIKey.Home);
        Frame();
        Input.PressKey(UIKey.Delete);
        Frame();
        Assert.Equal("1234", field.text);
        Input.PressKey(UIKey.Return);
        Frame();

        Assert.False(field.isFocused);
        // One entry per accepted edit: six typed characters, Backspace and Delete. Rejected
        // characters and the Home key add none.
        Assert.Equal(["-", "-1", "-12", "-123", "-1234", "-12345", "-1234", "1234"], changes);
        Assert.Equal(["1234"], ended);
    }

    [Fact]
    public void A_drop_down_opens_a_list_from_its_template_and_takes_the_chosen_option()
    {
        var rect = NewRect("dropdown", _canvas.transform, 160, 30);
        Add<Image>(rect);
        var caption = Add<KilnEngine.UI.Text>(NewRect("caption", rect, 160, 30));
        var template = NewRect("template", rect, 160, 90, 0, -60);
        var item = NewRect("item", template, 160, 30);
        Add<Image>(item);
        Add<Toggle>(item);
        Add<KilnEngine.UI.Text>(NewRect("label", item, 160, 30));
        var dropdown = Add<Dropdown>(rect);
        dropdown.template = template;
        dropdown.captionText = caption;
        dropdown.AddOptions(["red", "green", "blue"]);
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        // After this frame the template is inactive; it serves as the pattern for the list and is
        // not shown itself.
        Frame();
        Assert.False(template.gameObject.activeSelf);
        Assert.Equal("red", caption.text);

        Press(400, 300);
        Release();
        Assert.True(dropdown.IsExpanded);
        // The list copies the template at y -60; its three items overlap there, the last on top.
        Press(400, 240);
        Release();
        Frame();

        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);
        Assert.Equal("blue", caption.text);
    }

    [Fact]
    public void The_wheel_scrolls_the_content_and_a_scrollbar_follows_and_drives_it()
    {
        var (scroll, content) = ScrollView();
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The bar covers x 540..560, clear of the view's 300..500, so the wheel at (400, 300) acts
        // on the view.
        var barRect = NewRect("bar", _canvas.transform, 20, 200, 150, 0);
        Add<Image>(barRect);
        var handle = NewRect("handle", barRect, 0, 0);
        handle.anchorMin = Vector2.zero;
        handle.anchorMax = Vector2.one;
        var bar = Add<Scrollbar>(barRect);
        bar.handleRect = handle;
        bar.direction = Scrollbar.Direction.BottomToTop;
        scroll.verticalScrollbar = bar;

        Input.MoveTo(new Vector2(400, 300));
        Input.Scroll(new Vector2(0, -30));
        Frame();
        Frame();
        Assert.Equal(30, content.anchoredPosition.y, 1);
        // Bottom to top means 1 is the top of the content, so scrolling 30 of the 400 range lowers
        // the value to 0.925. The size is the visible share, 200 of 600.
        Assert.Equal(1 - 30f / 400, bar.value, 3);
        Assert.Equal(200f / 600, bar.size, 3);

        // Driving the bar moves the content at once, with no frame in between.
        bar.value = 0;
        Assert.Equal(400, content.anchoredPosition.y, 1);
    }

    [Fact]
    public void A_focused_input_field_draws_its_caret_at_the_caret_position()
    {
        var rect = NewRect("field", _canvas.transform, 200, 30);
        Add<Image>(rect);
        var label = Add<KilnEngine.UI.Text>(NewRect("label", rect, 200, 30));
        label.fontSize = 20;
        var field = Add<InputField>(rect);
        field.textComponent = label;
        // A blink rate of zero keeps the caret steadily on, so drawsNow does not depend on timing.
        field.caretBlinkRate = 0;
        field.text = "abc";

        field.ActivateInputField();
        field.caretPosition = 2;
        // Brings the caret mesh up to date without running a frame; its vertices are read just
        // below.
        Canvas.ForceUpdateCanvases();

        var caret = rect.GetComponentInChildren<InputCaret>()!;
        Assert.True(caret.drawsNow);
        // The label spans x 300..500 on screen; characters are 10 wide, so the caret sits at 320.
        var xs = caret.mesh.Vertices.Select(v => caret.transform.TransformPoint(v.position).x).ToArray();
        Assert.Equal(320, xs.Min(), 3);
        field.DeactivateInputField();
        Assert.False(caret.drawsNow);
    }
}

/*
 * Calls the script functions of clicks.qn on a plain click component and on one that also handles
 * drags. The constructor places them on separate panels and passes both to the script's setup
 * function with one pointer record. Rows cover the members and their failures; a separate test
 * covers which object a press has to start on.
 */
using Client.Util;
using KilnEngine;
using KilnEngine.UI.Events;

namespace Game.Tests.Bindings;

/// <summary>The click component bindings from a script: one of each on panels, a listener on each counting clicks.</summary>
public sealed class ClickBindingTests : BindingScriptTest
{
    readonly GameObject _child;

    public ClickBindingTests()
        : base("/clicks.qn")
    {
        RectTransform panel = Panel("Card", 0, 0);
        // The badge is a child of the card, so a press can start inside the card without starting
        // on the card itself.
        _child = Panel("Badge", 0, 0, 20, panel).gameObject;
        var plain = panel.gameObject.AddComponent<AdditionClickEvent>();
        var dragging = Panel("Slot", 200, 0).gameObject.AddComponent<AdditionClickEventWithDrag>();
        Call("setup", plain, dragging, new PointerEventData(Events));
    }

    /// <summary>
    /// In "drag_swallows_one_click" the outcome "0 1" means that the first click after a drag is
    /// not counted and the next one is. The missing-event rows expect the host's null reference
    /// message.
    /// </summary>
    public static TheoryData<string, string> Rows => new()
    {
        { "click_without_data", "traced:Object reference not set to an instance of an object." },
        { "one_event_object", "ok:true 11" },
        { "no_event", "traced:Object reference not set to an instance of an object." },
        { "event_of_a_number", "traced:Arguments mismatch, can't find override method for set_onClick(int)" },
        { "drag_swallows_one_click", "ok:0 1" },
        { "exclude_flag_changes_nothing_else", "ok:false 0" },
        { "exclude_flag_read_without_test", "ok:true" },
        { "exclude_getter_with_argument", "silent" },
        { "drag_flag_unseen", "silent" },
        { "drag_with_a_string", "traced:Arguments mismatch, can't find override method for OnBeginDrag(string)" },
        { "no_event_after_drag_ended", "traced:Object reference not set to an instance of an object." },
        { "component_member", "ok:true true" },
        { "new_plain", "silent" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(string function, string expected) => AssertOutcome(function, expected);

    /// <summary>
    /// A press that began on the badge gives no click, while one that began on its parent, the
    /// card, gives one.
    /// </summary>
    [Fact]
    public void Only_a_click_pressed_on_the_object_itself_fires()
    {
        AssertOutcome("click_pressed_on", "ok:0", _child);
        AssertOutcome("click_pressed_on", "ok:1", _child.transform.parent!.gameObject);
    }
}

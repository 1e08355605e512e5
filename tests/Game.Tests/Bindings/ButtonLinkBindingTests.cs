/*
 * Calls the script functions of button_links.qn against one button and one text with a link, and
 * compares the outcome text each returns. The constructor builds the objects, lets a frame pass
 * and hands them to the script's setup function, so each row begins from the same state. Addresses
 * that the engine is asked to open go to a list instead of a browser.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Bindings;

/// <summary>
/// The extended button, text link and event bindings from a script: a button at the canvas centre whose press event
/// has one listener set in the editor, a text with links below it, and a press record on the button.
/// </summary>
public sealed class ButtonLinkBindingTests : BindingScriptTest
{
    /// <summary>
    /// It is static because the base constructor call needs it before the instance exists. All
    /// tests of the class therefore share it, and the constructor has to empty it.
    /// </summary>
    static readonly List<string> Opened = [];

    public ButtonLinkBindingTests()
        : base("/button_links.qn", new EngineOptions { ScreenWidth = 800, ScreenHeight = 600, UrlOpener = Opened.Add })
    {
        Opened.Clear();
        RectTransform face = Panel("Confirm", 0, 0, 120);
        var button = face.gameObject.AddComponent<ButtonEx>();
        // The text lies 200 units below the centre, clear of the button and of the press position
        // used below.
        RectTransform story = NewRect("Story", Root.transform, 700, 40, 0, -200);
        // The link id "quest_7" is the value that the link event row expects to get back.
        story.gameObject.AddComponent<Text>().text = "see <link=\"quest_7\">quest</link> end";
        var links = story.gameObject.AddComponent<RichTextLink>();
        // An editor-set listener that takes the press record and does nothing with it.
        button.onDown!.AddPersistentListener(new PersistentCall(links, "OnPointerDown", SignalCallState.EditorAndRuntime));
        Frame();
        // On a screen of 800 by 600, (400, 300) is the centre and so the middle of the button.
        Call("setup", button, links, PointerAt(400, 300));
    }

    /// <summary>
    /// Each row is a script function and its outcome. A wrong argument to a property accessor or
    /// method is traced with the signature that found no match, as for get_onUp(int), while a wrong
    /// argument count on a field accessor fails silently.
    /// </summary>
    public static TheoryData<string, string> Rows => new()
    {
        { "new_button", "ok:ButtonEx false 0.9 nil ButtonEx_ButtonPointerDownEvent ButtonEx_ButtonPointerUpEvent" },
        { "new_button_with_argument", "traced:Arguments mismatch, can't find override method for __new(bool)" },
        { "one_event_object", "ok:true a b" },
        { "add_then_remove_the_same_function", "ok:up" },
        { "no_press_event", "ok:nil" },
        { "a_fresh_press_event", "ok:true fresh" },
        { "release_event_for_press", "traced:Arguments mismatch, can't find override method for set_onDown(ButtonEx_ButtonPointerUpEvent)" },
        { "event_getter_with_argument", "traced:Arguments mismatch, can't find override method for get_onUp(int)" },
        { "flag_read_without_test", "ok:true false" },
        { "scale_and_sound", "ok:0.5 ui/tap nil" },
        { "field_getter_with_argument", "silent" },
        { "field_setter_without_argument", "silent" },
        { "button_base_member", "ok:true" },
        { "raise_press_event", "ok:(400.0, 300.0)" },
        { "raise_press_event_with_text", "traced:Arguments mismatch, can't find override method for Invoke(string)" },
        { "remove_all_listeners", "ok:0 1" },
        { "new_event_with_argument", "traced:Arguments mismatch, can't find override method for __new(int)" },
        { "persistent_listener", "ok:1 OnPointerDown Story 1 0" },
        { "raise_link_event", "ok:https://example.org quest_7" },
        { "link_event_nil", "ok:nil" },
        { "link_event_getter_with_argument", "silent" },
        { "link_press_does_nothing", "ok:nil" },
        { "link_click_away_from_links", "ok:0" },
        { "link_click_with_a_number", "traced:Arguments mismatch, can't find override method for OnPointerClick(int)" },
        { "new_links", "ok:RichTextLink RichTextLink_RichTextLinkClickedEvent" },
        { "link_component_member", "ok:false" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(string function, string expected) => AssertOutcome(function, expected);

    /// <summary>
    /// The script raises the event with a web address as its value, so an opener tied to the event
    /// would leave that address in the list.
    /// </summary>
    [Fact]
    public void Raising_the_link_event_from_a_script_never_opens_a_web_page()
    {
        AssertOutcome("raise_link_event", "ok:https://example.org quest_7");

        Assert.Empty(Opened);
    }
}

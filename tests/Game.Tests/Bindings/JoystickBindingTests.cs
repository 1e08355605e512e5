/*
 * Calls the script functions of joystick.qn on an on-screen stick and on an overlay that passes
 * clicks to a chosen target. The constructor builds both, lets a frame pass and gives them to the
 * script's setup function. Pointer events that reach the panel behind are written to a static
 * journal, which the pass-through tests read.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Bindings;

/// <summary>
/// The joystick and click pass-through bindings from a script: a 200x200 pad at the canvas centre (radius 100) with
/// a knob, and a pass-through overlay in front of a journal panel; the press record is at (430, 340).
/// </summary>
public sealed class JoystickBindingTests : BindingScriptTest
{
    public JoystickBindingTests()
        : base("/joystick.qn")
    {
        // The journal is static and outlives a test, so entries of an earlier one would spoil the
        // checks for an empty or exact list.
        PointerJournal.Journal.Clear();
        GameObject behind = Panel("behind", 0, 0, 600).gameObject;
        behind.AddComponent<PointerJournal>();
        RectTransform pad = Panel("Pad", 0, 0, 200);
        RectTransform knob = Panel("Knob", 0, 0, 40, pad);
        var stick = pad.gameObject.AddComponent<ScrollCircle>();
        stick.content = knob;
        stick.movementType = ScrollRect.MovementType.Unrestricted;
        // The overlay has the same size as the journal panel and is added after it, so it covers
        // that panel and the pad.
        var passer = Panel("overlay", 0, 0, 600).gameObject.AddComponent<ClickPassEvent>();
        Frame();
        // With the pad's centre at (400, 300), the press is off by (30, 40), which has length 50
        // and lies within the radius. Divided by its length it gives the (0.6, 0.8) of the press
        // row.
        Call("setup", stick, passer, behind, PointerAt(430, 340));
    }

    /// <summary>
    /// The press row joins two calls with a bar: the direction and position on the press, then the
    /// position on the release. A callback that fails inside the script gives "silent", so the host
    /// logs nothing for it.
    /// </summary>
    public static TheoryData<string, string> Rows => new()
    {
        { "new_stick", "ok:ScrollCircle" },
        { "new_stick_with_argument", "traced:Arguments mismatch, can't find override method for __new(int)" },
        { "force_is_normalised", "ok:(0.6, 0.8)" },
        { "force_until_release", "ok:true false (0.0, 0.0)" },
        { "force_from_an_integer", "traced:Arguments mismatch, can't find override method for set_ForceVector(int)" },
        { "has_force_with_argument", "traced:Arguments mismatch, can't find override method for get_HasForce(bool)" },
        { "press_and_release_call_back_once", "ok:(0.6, 0.8) down (430.0, 340.0) | up (430.0, 340.0)" },
        { "one_callback_per_function", "ok:true" },
        { "nil_clears_a_callback", "ok:nil 0" },
        { "callback_getter_with_argument", "silent" },
        { "callback_setter_with_two", "silent" },
        { "failing_callback", "silent" },
        { "press_with_a_string", "traced:Arguments mismatch, can't find override method for OnPointerDown(string)" },
        { "pass_to_target", "ok:behind" },
        { "ignore_flag_read_without_test", "ok:true false" },
        { "target_getter_with_argument", "silent" },
        { "new_passer_with_argument", "traced:Arguments mismatch, can't find override method for __new(string)" },
        { "passer_component_member", "ok:true" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(string function, string expected) => AssertOutcome(function, expected);

    /// <summary>
    /// Both values of the ignore flag are tried, because without a target neither may fall back to
    /// the panel lying behind the overlay.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pass_without_a_target_reaches_nothing_in_either_mode(bool ignore)
    {
        AssertOutcome("pass_without_target", "ok:nil", ignore);

        Assert.Empty(PointerJournal.Journal);
    }

    [Fact]
    public void A_pass_to_the_target_reaches_it()
    {
        AssertOutcome("pass_to_target", "ok:behind");

        // The target gets exactly one event, the click, with no press or release beside it.
        Assert.Equal(["behind:Click"], PointerJournal.Journal);
    }
}

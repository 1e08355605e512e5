/*
 * Drives three text widgets through widgets.qn: a count-down, a growing number and trailing dots.
 * The constructor gives each its own object with a text, lets a frame pass and hands them all to
 * the script's setup. The rows check single calls, while the facts check what lasts beyond one: a
 * refused call, a destroyed text and a growth spread over many frames. The number growth is also
 * kept in a field, since one fact has to reach its text from the host.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Bindings;

/// <summary>
/// The count-down, number growth and animated dots bindings from a script: a count-down with its text and slider,
/// a number growth on its text, and dots after the text "Loading".
/// </summary>
public sealed class WidgetBindingTests : BindingScriptTest
{
    readonly NumGrow _grow;

    public WidgetBindingTests()
        : base("/widgets.qn")
    {
        RectTransform timer = NewRect("Timer", Root.transform, 200, 40);
        // The count-down shares its object with the text and the slider, and the object is
        // switched on only when all three are there.
        timer.gameObject.SetActive(false);
        var text = timer.gameObject.AddComponent<Text>();
        var slider = timer.gameObject.AddComponent<Slider>();
        var clock = timer.gameObject.AddComponent<CountDown>();
        timer.gameObject.SetActive(true);

        RectTransform score = NewRect("Score", Root.transform, 200, 40, 0, 60);
        score.gameObject.AddComponent<Text>();
        var grow = _grow = score.gameObject.AddComponent<NumGrow>();

        RectTransform status = NewRect("Status", Root.transform, 200, 40, 0, -60);
        status.gameObject.AddComponent<Text>().text = "Loading";
        var dots = status.gameObject.AddComponent<TextDynamicDots>();
        Frame();
        Call("setup", clock, text, slider, grow, dots);
    }

    /// <summary>
    /// In set_time the arguments are the time, the total and the mode. The clock drops the
    /// fraction, so 65.5 shows 00:01:05. The slider shows time over total, 5 / 10 = 0.5, and stands
    /// at 1.0 when the total is left out or 0. In dots_steps the third step returns to the bare
    /// text and the fourth begins again with one mark.
    /// </summary>
    public static TheoryData<string, object?[], string> Rows => new()
    {
        { "set_time", [5.5], "ok:00:00:05 1.0 0" },
        { "set_time", [5L, 10L], "ok:00:00:05 0.5 0" },
        { "set_time", [65.5, 0L, 1L], "ok:00:01:05 1.0 1" },
        { "set_time", ["5"], "traced:Arguments mismatch, can't find override method for SetTime(string)" },
        { "set_time_without_arguments", [], "traced:Arguments mismatch, can't find override method for SetTime()" },
        { "set_time_with_four", [], "traced:Arguments mismatch, can't find override method for SetTime(int, int, int, int)" },
        { "mode_with_argument", [], "traced:Arguments mismatch, can't find override method for get_Mode(int)" },
        { "new_clock", [], "ok:CountDown 0" },
        { "new_clock_with_argument", [], "traced:Arguments mismatch, can't find override method for __new(int)" },
        { "clock_component_member", [], "ok:true" },
        { "grow_to", [3.5], "traced:Arguments mismatch, can't find override method for GrowTo(float)" },
        { "set_num", [], "ok:42 42" },
        { "grow_fields", [], "ok:2 9 1.0 Score" },
        { "grow_text_getter_with_argument", [], "silent" },
        { "grow_text_setter_reads_a_number_as_no_object", [], "ok:nil" },
        { "grow_without_text", [], "ok:nil" },
        { "new_grow", [], "ok:NumGrow 2.0 nil" },
        { "dots_fields", [], "ok:0.33 3 ." },
        { "dots_steps", [], "ok:Loading!,Loading!!,Loading,Loading!" },
        { "dots_nil_text", [], "ok:nil Loading" },
        { "dots_refresh", [], "ok:Saving." },
        { "dots_step_with_argument", [], "traced:Arguments mismatch, can't find override method for AddDot(int)" },
        { "dots_setter_with_two", [], "silent" },
        { "new_dots", [], "ok:TextDynamicDots ." },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(string function, object?[] args, string expected) => AssertOutcome(function, expected, args);

    [Fact]
    public void A_mismatched_time_changes_nothing()
    {
        AssertOutcome("set_time", "ok:00:00:05 0.5 0", 5L, 10L);
        // The text "9" is refused by its type, although it could be read as a number.
        AssertOutcome("set_time", "traced:Arguments mismatch, can't find override method for SetTime(string)", "9");

        AssertOutcome("set_time", "ok:00:00:05 0.5 0", 5L, 10L);
    }

    [Fact]
    public void A_number_set_on_a_destroyed_text_fails_and_changes_nothing()
    {
        AssertOutcome("set_num", "ok:42 42");
        // The reference is taken before the destruction, so the text's last content can still be
        // read afterwards.
        Text shown = _grow.text!;
        EngineObject.DestroyImmediate(shown);

        // The script returns the error followed by the number, which is still the 42 set before.
        Assert.Equal("traced:the text of the number growth Score was destroyed 42", Call("set_num_of_a_destroyed_text"));
        // A frame gives the growth its chance to write; the text must stay at 42 even so.
        Frame();
        Assert.Equal("42", shown.text);
    }

    [Fact]
    public void An_integer_grows_the_number_over_its_time()
    {
        AssertOutcome("grow_to", "ok:3", 3L);
        // The call has already answered with the target 3; the frames only have to outlast the
        // growth, after which the text must show exactly 3.
        for (int frame = 0; frame < 110; frame++)
        {
            Frame();
        }

        Assert.Equal("3", Call("grow_text"));
    }
}

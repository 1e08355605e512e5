/*
 * Checks what loading.qn gets back when it drives one GameUILoading, both directly and through the
 * static main screen. The constructor builds the screen, switches it on and hands it to the
 * script's setup, which has to run before any function that uses it. xUnit makes a new instance of
 * the class per case, so a row that hides or rewrites the screen leaves the next row a screen of
 * its own. The facts go on to change the screen from the host side, by destroying it or by running
 * its closing routine, and then read the result.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Bindings;

/// <summary>
/// The loading screen binding from a script: a screen with its tip, percentage and speed lines and its bar, the
/// last one created and so the main screen; the tip line reads "loading" and the bar stands at 0.5.
/// </summary>
public sealed class LoadingBindingTests : BindingScriptTest
{
    readonly GameUILoading _screen;

    public LoadingBindingTests()
        : base("/loading.qn")
    {
        // Asked before the screen exists: nil here shows that no earlier main screen is still
        // answering, so what later rows read comes from the screen built below.
        Assert.Equal("ok:nil", Call("main_screen"));
        RectTransform rect = NewRect("Loading", Root.transform, 600, 200);
        // The object stays inactive until its lines and bar are assigned, so that it is first
        // switched on with its fields filled in.
        rect.gameObject.SetActive(false);
        _screen = rect.gameObject.AddComponent<GameUILoading>();
        _screen.textLoadingTips = NewRect("Tips", rect, 600, 40).gameObject.AddComponent<Text>();
        _screen.textLoadingTips.text = "loading";
        _screen.textLoadingProgress = NewRect("Progress", rect, 600, 40).gameObject.AddComponent<Text>();
        _screen.textLoadingSpeedTips = NewRect("Speed", rect, 600, 40).gameObject.AddComponent<Text>();
        _screen.sliderLoadingProgress = NewRect("Bar", rect, 600, 20).gameObject.AddComponent<Slider>();
        _screen.sliderLoadingProgress.value = 0.5f;
        rect.gameObject.SetActive(true);
        Call("setup", _screen, new GameObject("Other").AddComponent<UIWindow>());
    }

    /// <summary>
    /// Each row is a script function, its arguments and the outcome text. The percentage is cut,
    /// not rounded: 0.456 shows 45% while the bar keeps 0.456. An integer 1 is taken as a progress
    /// too, and reads back as 1.0. The trailing space in "ok:nil " is part of the expected text.
    /// </summary>
    public static TheoryData<string, object?[], string> Rows => new()
    {
        { "main_is_the_screen", [], "ok:true" },
        { "main_with_argument", [], "traced:Arguments mismatch, can't find override method for get_main(int)" },
        { "main_of_another_class", [], "traced:Arguments mismatch, can't find override method for set_main(UIWindow)" },
        { "main_cleared", [], "ok:nil " },
        { "loading", [0.456], "ok:下载中 downloading. | 45% | 0.456" },
        { "loading", [1L], "ok:下载中 downloading. | 100% | 1.0" },
        { "own_lines", [], "ok:tip |  | 1.0" },
        { "main_lines", [], "ok:main tip | 12% | 0.25" },
        { "speed_line", [], "ok:1.5 MB/s false true" },
        { "speed_active_from_an_integer", [], "traced:Arguments mismatch, can't find override method for SetSpeedTipsActive(int)" },
        { "show_and_hide", [], "ok:false true" },
        { "tips_field_setter_with_two", [], "silent true" },
        { "tips_field_getter_with_argument", [], "silent" },
        { "progress_field_of_another_class", [], "traced:Unable to cast object of type 'KilnEngine.UI.Slider' to type 'KilnEngine.UI.Text'." },
        { "slider_field", [], "ok:Slider" },
        { "loading_routine", [], "ok:System_Object" },
        // The routine reaches the scripts under the root's class; the start takes it by what it is.
        { "start_routine_from_a_script", [], "ok:nil" },
        { "loading_with_one", [], "traced:Arguments mismatch, can't find override method for SetLoading(string)" },
        { "new_screen", [], "ok:GameUILoading nil" },
        { "new_screen_with_argument", [], "traced:Arguments mismatch, can't find override method for __new(nil)" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(string function, object?[] args, string expected)
    {
        // The tip line's dots count half-seconds of real time: at the start of one, one dot.
        Frame(0.001f);

        AssertOutcome(function, expected, args);
    }

    [Fact]
    public void A_destroyed_main_screen_reads_nil_but_stays_the_main_screen_whose_destroyed_parts_refuse_the_main_lines()
    {
        // Destruction takes effect within the call, so the script can be asked without a frame in
        // between.
        EngineObject.DestroyImmediate(_screen.gameObject);

        AssertOutcome("main_screen", "ok:nil");
        // The script joins four outcomes with " | ", so their order counts: the first two and the
        // last name a destroyed part, the third names the screen itself.
        Assert.Equal(
            "traced:the loading screen's textLoadingTips was destroyed | traced:the loading screen's sliderLoadingProgress was destroyed"
                + " | traced:the main loading screen was destroyed | traced:the loading screen's textLoadingTips was destroyed",
            Call("main_lines_of_a_destroyed_screen"));
        // The routines count a destroyed screen as none: they end at once.
        Assert.False(GameUILoading.StepToEnd().MoveNext());
        // The first MoveNext runs an iterator up to its first yield, so false means that it ended
        // without yielding once.
        Assert.False(GameUILoading.SetLoadingInCo("x", 1).MoveNext());
    }

    [Fact]
    public void Without_a_main_screen_the_main_lines_do_nothing()
    {
        Assert.Equal("ok:nil", Call("main_lines_of_nothing"));
    }

    [Fact]
    public void The_closing_routine_a_script_makes_runs_when_the_host_starts_it()
    {
        // The script hands back the routine object itself; an object of another type would fail at
        // this cast.
        var routine = (System.Collections.IEnumerator)Call("end_routine")!;

        _screen.StartRoutine(routine);
        // Sixty frames are room enough for the bar to get from 0.5 to its end; the test does not
        // fix how many of them the routine needs.
        for (int frame = 0; frame < 60; frame++)
        {
            Frame();
        }

        Assert.Equal(1f, _screen.sliderLoadingProgress!.value);
        Assert.Equal("100%", _screen.textLoadingProgress!.text);
        Assert.False(_screen.gameObject.activeSelf);
    }
}

/*
 * Starts and stops routines through routines.qn and reads the effect from host state: the Ticks
 * and Grown numbers of a RoutineCounter, and the bar and lines of a loading screen. The
 * constructor builds both and passes them to the script's setup. A start runs the routine up to
 * its first yield before it returns, and each later frame runs one more step. The expected numbers
 * are therefore the sum of the first steps and of the frames since, which also shows which
 * routines were still alive after a stop.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Bindings;

/// <summary>
/// Starting and stopping a component's routines from a script: a window with routine methods of its own (one ticking
/// each frame, one ticking by a step, one growing a number once), and a loading screen at 0.5 whose routines the
/// scripts get from its statics.
/// </summary>
public sealed class RoutineBindingTests : BindingScriptTest
{
    readonly RoutineCounter _counter;
    readonly GameUILoading _screen;

    public RoutineBindingTests()
        : base("/routines.qn")
    {
        _counter = new GameObject("Counter").AddComponent<RoutineCounter>();
        RectTransform rect = NewRect("Loading", Root.transform, 600, 200);
        rect.gameObject.SetActive(false);
        _screen = rect.gameObject.AddComponent<GameUILoading>();
        _screen.textLoadingTips = NewRect("Tips", rect, 600, 40).gameObject.AddComponent<Text>();
        _screen.textLoadingProgress = NewRect("Progress", rect, 600, 40).gameObject.AddComponent<Text>();
        _screen.sliderLoadingProgress = NewRect("Bar", rect, 600, 20).gameObject.AddComponent<Slider>();
        _screen.sliderLoadingProgress.value = 0.5f;
        rect.gameObject.SetActive(true);
        Call("setup", _counter, _screen);
    }

    [Fact]
    public void A_routine_started_by_name_runs_at_once_and_then_once_a_frame()
    {
        AssertOutcome("start_by_name", "ok:System_Object");
        // No frame has passed yet, so this tick comes from the start itself; the two frames below
        // make it 1 + 2 = 3.
        Assert.Equal(1, _counter.Ticks);

        Frame();
        Frame();

        Assert.Equal(3, _counter.Ticks);
    }

    [Fact]
    public void A_routine_started_with_a_value_gets_it_as_its_parameter_takes_it()
    {
        AssertOutcome("start_with_a_value", "ok:nil", 5L);
        Frame();
        // The step of 5 is added once by the start and once by the frame: 5 + 5 = 10.
        Assert.Equal(10, _counter.Ticks);

        // The inner array is one script argument holding the method name and its value; the outer
        // array keeps it from being spread over several arguments. Grow ends without yielding, so
        // each start adds once and no frame is needed: 2 + 0.5 = 2.5, from an integer and a
        // fraction for the same float parameter.
        AssertOutcome("start", "ok:System_Object", new object?[] { new object?[] { "Grow", 2L } });
        AssertOutcome("start", "ok:System_Object", new object?[] { new object?[] { "Grow", 0.5 } });
        Assert.Equal(2.5f, _counter.Grown);
    }

    /// <summary>Arguments of the start member, and how the start answers them.</summary>
    public static TheoryData<object?[], string> Refused => new()
    {
        { ["Nope"], "traced:RoutineCounter has no parameterless routine method Nope" },
        { ["NotARoutine"], "traced:RoutineCounter has no parameterless routine method NotARoutine" },
        { ["Tick", 1L], "traced:RoutineCounter has no routine method Tick taking one value" },
        { ["TickBy"], "traced:RoutineCounter has no parameterless routine method TickBy" },
        { ["TickBy", "two"], "traced:RoutineCounter.TickBy takes a Int32, not a String" },
        { ["TickBy", null], "traced:RoutineCounter.TickBy takes a Int32, not nothing" },
        // The engine's own members are no routine methods of the component.
        { ["StopAllRoutines"], "traced:RoutineCounter has no parameterless routine method StopAllRoutines" },
        { [1L], "traced:Arguments mismatch, can't find override method for StartRoutine(int)" },
        { [1L, 2L], "traced:Arguments mismatch, can't find override method for StartRoutine(int, int)" },
    };

    /// <summary>
    /// The rows fail at different stages. A first argument that is not a name matches no form of
    /// StartRoutine; a name must then belong to a routine method with the right number of
    /// parameters; last, the value must fit, so "two" reaches TickBy and is refused there as a
    /// String.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_start_that_names_no_routine_method_it_can_call_fails_and_starts_nothing(object?[] args, string expected)
    {
        AssertOutcome("start", expected, new object?[] { args });
        // A routine started in spite of the error would have ticked by now, at the start or in
        // this frame, so zero ticks rule out both.
        Frame();

        Assert.Equal(0, _counter.Ticks);
    }

    [Fact]
    public void A_host_object_that_is_no_routine_is_refused()
    {
        // The screen is a host object the scripts may hold, but the argument is matched by its
        // type, and a GameUILoading is no routine.
        AssertOutcome("start_on_the_screen_itself", "traced:Arguments mismatch, can't find override method for StartRoutine(GameUILoading)");
    }

    [Fact]
    public void Stopping_by_name_stops_every_routine_of_that_name_and_no_other()
    {
        AssertOutcome("start_by_name_twice", "ok:nil");
        // Two Tick routines give 2 and the TickBy side gives 10. After "Tick" is stopped a frame
        // adds just those 10, so 22; a surviving Tick would make it 23.
        Assert.Equal(12, _counter.Ticks);

        AssertOutcome("stop_by_name", "ok:nil", "Tick");
        Frame();

        Assert.Equal(22, _counter.Ticks);
        AssertOutcome("stop_by_name", "ok:nil", "TickBy");
        Frame();
        Assert.Equal(22, _counter.Ticks);
    }

    [Fact]
    public void Stopping_by_handle_stops_that_routine_only()
    {
        AssertOutcome("start_and_stop_by_handle", "ok:true");
        // Both routines ran their first step, 1 + 100, before the stop. The next frame adds 100
        // only, giving 201; stopping the wrong one would give 102, stopping none 202.
        Assert.Equal(101, _counter.Ticks);

        Frame();

        Assert.Equal(201, _counter.Ticks);
    }

    [Fact]
    public void A_disabled_component_starts_no_routine()
    {
        // Only the component is disabled, its object stays active; that is enough for the start to
        // be refused with an error.
        _counter.enabled = false;

        AssertOutcome("start_by_name", "traced:cannot start a routine on Counter: the RoutineCounter is not active and enabled");
    }

    [Fact]
    public void The_loading_screens_routines_start_on_a_component_from_a_script()
    {
        AssertOutcome("loading_routine_started", "ok:nil");
        // Read without a frame in between, since the start has already run the routine's first
        // step.
        Assert.Equal("下载中.", _screen.textLoadingTips!.text);
        Assert.Equal("25%", _screen.textLoadingProgress!.text);

        AssertOutcome("closing_routine_started", "ok:System_Object");
        for (int frame = 0; frame < 60; frame++)
        {
            Frame();
        }

        Assert.Equal(1f, _screen.sliderLoadingProgress!.value);
        Assert.False(_screen.gameObject.activeSelf);
    }

    [Fact]
    public void A_loading_routine_stops_by_its_routine_object()
    {
        AssertOutcome("closing_routine_stopped_by_its_object", "ok:nil");
        // Taken after the stop rather than assumed to be 0.5, because the routine's first step may
        // already have moved the bar. Two more frames must leave it there, and the screen must
        // still be showing, as the closing routine hides it when it finishes.
        float stoppedAt = _screen.sliderLoadingProgress!.value;

        Frame();
        Frame();

        Assert.Equal(stoppedAt, _screen.sliderLoadingProgress.value);
        Assert.True(_screen.gameObject.activeSelf);
    }
}

/*
 * Drives generated pilot bindings through small script functions and checks what reaches the host
 * objects and what comes back. Call and LoggedExceptions come from the PilotVm base class.
 * Failures return as text, so the tests tell two kinds apart: a binding mismatch carries
 * "(KilnError)" and is logged once, while a library failure has neither the mark nor a log entry.
 */
using KilnEngine;
using KilnEngine.UI.Events;
using toqn.runtime;

namespace BindGen.Tests;

/// <summary>The binding template's corner cases, through generated bindings, on the real library.</summary>
public sealed class TemplateEdgeCaseTests : PilotVm
{
    static string Text(object? value) => Assert.IsType<string>(value);

    [Fact]
    public void A_field_getter_with_an_argument_is_a_silent_library_failure_even_for_a_bad_handle()
    {
        object window = Call("window")!;

        string answer = Text(Call("get_order_field_with", window, 1));

        Assert.StartsWith("error: ", answer);
        Assert.DoesNotContain("(KilnError)", answer);
        Assert.Empty(LoggedExceptions);
    }

    /// <summary>
    /// The messages list the arguments as script types, so the long 1L is shown as int. The last
    /// case differs: it is refused for its delegate type, not for its argument list.
    /// </summary>
    public static TheoryData<string, object?[], string> Mismatches => new()
    {
        { "set_order", [1L, "a"], "(KilnError) Arguments mismatch, can't find override method for SetSortingOrder(int, string)" },
        { "set_order_none", [], "(KilnError) Arguments mismatch, can't find override method for SetSortingOrder()" },
        { "window_with", [1L], "(KilnError) Arguments mismatch, can't find override method for __new(int)" },
        { "debug_with", [true], "(KilnError) Arguments mismatch, can't find override method for get_EnableDebug(bool)" },
        { "point_none", [], "(KilnError) Arguments mismatch, can't find override method for __new()" },
        { "listen", [null], "(KilnError) TYPE_NOT_EXPORTED : System.Action<System.Int64>" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_mismatch_is_traced_with_the_declaration_and_logged(string script, object?[] args, string message)
    {
        // Scripts whose name starts with set_order take the window as their first argument, so
        // [1L, "a"] is sent as window, 1, "a". A new case that needs a window must keep this
        // prefix.
        object?[] withWindow = script.StartsWith("set_order", StringComparison.Ordinal) ? [Call("window"), .. args] : args;

        string answer = Text(Call(script, withWindow));

        Assert.Contains(message, answer);
        Assert.Single(LoggedExceptions);
    }

    [Fact]
    public void A_field_setter_only_stores_and_the_method_applies_at_once()
    {
        var window = (PilotWindow)Call("window")!;

        Assert.Equal(7L, Call("set_order_field", window, 7L));
        // The field setter has stored 7, yet AppliedOrder is still 0; the method call that follows
        // sets depth 2 and order 9 and applies the 9 at once.
        Assert.Equal(0, window.AppliedOrder);
        Assert.Equal("ok", Call("set_order", window, 2L, 9L));
        Assert.Equal((2, 9, 9), (window.depth, window.sortingOrder, window.AppliedOrder));
        Assert.StartsWith("error: ", Text(Call("set_order_field_twice", window)));
    }

    [Fact]
    public void Nil_passes_every_test_and_the_first_declared_overload_wins()
    {
        // Null fits both overloads, so declaration order decides and the layer one answers; a
        // string fits just the text one.
        Assert.Equal("layer", Call("pick", [null]));
        Assert.Equal("text", Call("pick", "a"));
    }

    [Fact]
    public void A_layer_object_carries_a_class_that_fails_the_test_and_only_nil_passes()
    {
        object window = Call("window")!;

        Assert.Contains("AddUILayer(Component)", Text(Call("add_layer", window, new PilotLayer())));
        Assert.Equal("ok", Call("add_layer", window, null));
    }

    [Fact]
    public void Optional_trailing_parameters_take_their_defaults()
    {
        // With one argument the defaults "b" and 3 are filled in, giving "1b3"; with three
        // arguments none is used.
        Assert.Equal("1b3", Call("joined1", 1L));
        Assert.Equal("1x2", Call("joined3", 1L, "x", 2L));
    }

    [Fact]
    public void The_same_host_object_has_one_handle_and_every_struct_push_or_constructor_a_new_one()
    {
        Assert.Same(Call("same"), Call("same"));
        long first = QnVm.Handles.GetRefId(Call("same")!);
        Assert.Equal(first, QnVm.Handles.GetRefId(Call("same")!));

        object a = Call("origin")!;
        object b = Call("origin")!;
        // The two structs are equal in value but are separate boxed objects, so a script changing
        // one does not change the other.
        Assert.Equal(a, b);
        Assert.NotSame(a, b);
        Assert.NotSame(Call("window"), Call("window"));
    }

    [Fact]
    public void A_destroyed_result_is_pushed_as_nil()
    {
        Assert.Null(Call("destroyed"));
        // The empty log shows that nil is a regular result here and not the trace of a failed
        // call.
        Assert.Empty(LoggedExceptions);
    }

    [Fact]
    public void Setters_and_methods_write_a_struct_back_and_getters_do_not()
    {
        Assert.Equal("5,11,12,10", Call("point_story"));
    }

    /// <summary>
    /// Both inputs fill the out argument with 3, so the returned bool is what tells 6 from 7.
    /// </summary>
    [Theory]
    [InlineData(6L, "true,3")]
    [InlineData(7L, "false,3")]
    public void A_bool_method_with_an_out_parameter_returns_the_result_and_fills_the_argument(long x, string answer)
    {
        Assert.Equal(answer, Call("point_half", x));
    }

    [Fact]
    public void A_script_function_becomes_the_joysticks_callback_and_runs_when_the_stick_is_pressed()
    {
        var stick = (PilotStick)Call("stick")!;
        var window = new PilotWindow();

        Call("stick_wire", stick, window);
        // The callback is triggered once by the host and once from a script before the window is
        // checked, covering both ways in.
        stick.OnPointerDown(new PointerEventData(null));
        Call("stick_press", stick, new PointerEventData(null));

        Assert.IsType<PilotStick.PilotStickPointerCallBack>(stick.onPointerDown);
        Assert.Equal((2, 2), (window.sortingOrder, window.depth));
    }

    [Fact]
    public void The_same_script_function_gives_the_same_callback_object()
    {
        Assert.Equal(true, Call("stick_same", Call("stick")));
    }

    [Fact]
    public void The_proxies_are_entered_under_their_delegate_type_ids()
    {
        // The ids are sorted first, so the order of registration does not matter. The next line
        // ties 264 to the binding class of the stick's callback.
        Assert.Equal([264, 268], BindGen.Tests.Pilot.DelegateFactory.Ids.Order());
        Assert.Equal(264, toqn.W_PilotStick_PilotStickPointerCallBack.BIND_TYPE_ID);
    }
}

/*
 * Exercises calls in both directions between scripts and the host class set up by CounterHost. A
 * typical test calls a script function, which calls a Counter member, whose lambda in TestHost
 * reads cells and returns a code; the test then checks the return cell, the log in TestHost.Calls
 * and the recorded type words. Some tests replace a lambda in the slot table to look at cells
 * while a host call is running. The rules covered include argument positions, result codes,
 * nesting, ref and out arguments, and how long cells stay valid.
 */
using E = Toqn.Exports;

namespace Toqn.Conformance;

public sealed unsafe class HostClassTests : ExportsTest
{
    readonly nint _p;

    public HostClassTests()
    {
        // The base constructor has already started the library. Registration comes before loading,
        // because the program refers to Counter and Mode.
        CounterHost.Register();
        _p = Qn.Program("/t.qn", CounterHost.Program);
    }

    nint Fn(string name) => Qn.Function(_p, name);

    long CallInt(string name, params long[] args)
    {
        // The code is checked first, since the return cell holds this call's result only if the
        // call succeeded.
        Assert.Equal(Qn.OK, Qn.Call(Fn(name), args));
        return E.qn_get_int(E.qn_get_ret());
    }

    nint MakeCounter(long start)
    {
        Assert.Equal(Qn.OK, Qn.Call(Fn("make"), start));
        // This is the shared return cell, not a copy. The next call overwrites it, so callers read
        // the object id before calling anything else.
        return E.qn_get_ret();
    }

    [Fact]
    public void A_static_member_gets_its_arguments_from_index_1_and_its_result_from_the_first_push()
    {
        Assert.Equal(42, CallInt("sum", 40, 2));
        // A logged call holds slot, object id and argument count, with -1 as the object id of a
        // static member. Type word 2 stands for an integer.
        Assert.Equal((CounterHost.Sum, -1L, (short)2), TestHost.Calls[^1]);
        Assert.Equal([2L, 2L], CounterHost.ArgumentWords[^1]);
    }

    [Fact]
    public void A_constructor_gets_the_class_at_index_1_and_its_integer_result_becomes_a_proxy()
    {
        nint ret = MakeCounter(5);
        Assert.Equal((CounterHost.Ctor, -1L, (short)1), TestHost.Calls[^1]);
        // Cell 1 holds the class, whose type word is that of an object, and cell 2 holds the
        // integer 5. A proxy's word combines 100 in the upper bits with the class id: 100 * 65536
        // + 200 = 6553800.
        Assert.Equal(9, CounterHost.ArgumentWords[^1][0]);
        Assert.Equal(2, CounterHost.ArgumentWords[^1][1]);
        Assert.Equal(100L << 16 | CounterHost.ClassId, E.qn_get_type(ret));
        Assert.Equal(5000, E.qn_get_kiln_object(ret));
    }

    [Fact]
    public void An_instance_member_gets_the_receiver_at_index_1_and_its_arguments_from_index_2()
    {
        // The cell is fetched before the call that fills it, which works because the return cell
        // keeps its place.
        nint counter = E.qn_get_ret();
        MakeCounter(5);
        long id = E.qn_get_kiln_object(counter);
        // The receiver is the first script parameter and is therefore pushed last. The logged argc
        // is 1 because it leaves out the receiver, although the lambda sees two cells.
        E.qn_push_int(3);
        E.qn_push_kiln_object(id, CounterHost.ClassId);
        Assert.Equal(Qn.OK, E.qn_call(Fn("add"), 2));
        Assert.Equal(8, E.qn_get_int(E.qn_get_ret()));
        Assert.Equal((CounterHost.Add, id, (short)1), TestHost.Calls[^1]);
        Assert.Equal([100L << 16 | CounterHost.ClassId, 2L], CounterHost.ArgumentWords[^1]);
    }

    [Fact]
    public void Properties_call_their_get_and_set_accessors()
    {
        long id = E.qn_get_kiln_object(MakeCounter(5));
        E.qn_push_int(20);
        E.qn_push_kiln_object(id, CounterHost.ClassId);
        Assert.Equal(Qn.OK, E.qn_call(Fn("set_value"), 2));
        // set_value assigns and then reads the property, so this 20 has come back through the
        // getter. The log shows the setter with one argument and the getter with none.
        Assert.Equal(20, E.qn_get_int(E.qn_get_ret()));
        Assert.Equal(20, CounterHost.Values[id]);
        Assert.Contains(TestHost.Calls, c => c.Slot == CounterHost.SetValue && c.Obj == id && c.Argc == 1);
        Assert.Contains(TestHost.Calls, c => c.Slot == CounterHost.GetValue && c.Obj == id && c.Argc == 0);
    }

    [Fact]
    public void Events_call_add_and_remove_and_the_host_calls_the_handlers_back()
    {
        nint program = Qn.Program("/events.qn", """
            var seen = []
            fn h(v) { seen.push(v) }
            fn run(c) {
                c.Changed += h
                c.Fire()
                c.Changed -= h
                c.Fire()
                return len(seen)
            }
            """);
        MakeCounter(9);
        long id = E.qn_get_kiln_object(E.qn_get_ret());
        E.qn_push_kiln_object(id, CounterHost.ClassId);
        Assert.Equal(Qn.OK, E.qn_call(Qn.Function(program, "run"), 1));
        // h runs for the first Fire only. A count of 2 would mean that the removal passed a
        // different handle from the one that was added.
        Assert.Equal(1, E.qn_get_int(E.qn_get_ret()));
        Assert.Empty(CounterHost.Handlers[id]);
    }

    [Theory]
    [InlineData("nothing", 0L, "")]
    [InlineData("fail", 4L, "(KilnError) host says no: 4")]
    [InlineData("odd", 0L, "failed with code 7")]
    public void Result_codes_0_nil_minus1_traced_error_and_others_fail(string function, long arg, string error)
    {
        // The argument is passed for fail alone, as the other two script functions take none.
        int code = function == "fail" ? Qn.Call(Fn(function), arg) : Qn.Call(Fn(function));
        if (error.Length == 0)
        {
            Assert.Equal(Qn.OK, code);
            // Nothing pushes 77 but returns 0, and the code decides: the result is nil.
            Assert.Equal(0, E.qn_get_type(E.qn_get_ret()));
            return;
        }
        Assert.Equal(-2998, code);
        Assert.Contains(error, Qn.LastError());
    }

    [Fact]
    public void A_traced_host_error_can_be_caught_by_the_script()
    {
        Assert.Equal(Qn.OK, Qn.Call(Fn("catch_fail"), 6));
        // The script gets exactly the traced text, and since it handles the error the outer call
        // succeeds.
        Assert.Equal("caught: (KilnError) host says no: 6", Qn.GetString(E.qn_get_ret()));
    }

    [Fact]
    public void Nested_host_script_host_calls_and_minus_10008_carrying_the_inner_error()
    {
        nint inner = Qn.Program("/inner.qn", """
            fn times3(x) { return Counter.Sum(x, x) + x }
            fn broken(x) { throw "inner broke at " + str(x) }
            """);
        E.qn_push_int(5);
        E.qn_push_function(Qn.Function(inner, "times3"));
        Assert.Equal(Qn.OK, E.qn_call(Fn("apply"), 2));
        // The call passes from script to host and back twice: Apply calls times3(5), which calls
        // Sum(5, 5) and adds 5 to get 15, and Apply adds 1.
        Assert.Equal(16, E.qn_get_int(E.qn_get_ret()));

        E.qn_push_int(8);
        E.qn_push_function(Qn.Function(inner, "broken"));
        Assert.Equal(-2998, E.qn_call(Fn("apply"), 2));
        // Apply answers the failed inner call with -10008, and the outer caller sees the inner
        // message instead of a text about that code.
        Assert.StartsWith("inner broke at 8", Qn.LastError());
    }

    [Fact]
    public void The_outer_host_calls_argument_cells_work_again_after_a_nested_call_returns()
    {
        nint inner = Qn.Program("/inner2.qn", "fn via_host(x) { return Counter.Sum(x, 1) }");
        long before = 0, after = 0;
        nint innerCell = 0;
        // Slots are looked up when a call happens, so replacing a lambda after registration takes
        // effect. Sum is replaced from inside Apply to capture a cell of the inner host call.
        TestHost.StaticSlots[CounterHost.Apply] = argc =>
        {
            nint f = E.qn_get_function(Qn.StaticArg(0));
            before = E.qn_get_int(Qn.StaticArg(1));
            TestHost.StaticSlots[CounterHost.Sum] = n =>
            {
                innerCell = Qn.StaticArg(0);
                E.qn_push_int(E.qn_get_int(Qn.StaticArg(0)) + E.qn_get_int(Qn.StaticArg(1)));
                return 1;
            };
            E.qn_push_int(before);
            if (E.qn_call(f, 1) != Qn.OK) return -10008;
            // The inner call has ended, so its cell reads as nil, while StaticArg again resolves
            // to the cells of Apply, the call still in progress.
            Assert.Equal(0, E.qn_get_type(innerCell));
            after = E.qn_get_int(Qn.StaticArg(1));
            E.qn_push_int(E.qn_get_int(E.qn_get_ret()));
            return 1;
        };
        E.qn_push_int(30);
        E.qn_push_function(Qn.Function(inner, "via_host"));
        Assert.Equal(Qn.OK, E.qn_call(Fn("apply"), 2));
        Assert.Equal(31, E.qn_get_int(E.qn_get_ret()));
        Assert.Equal((30L, 30L), (before, after));
    }

    [Fact]
    public void Arguments_read_the_same_after_a_nested_call_grows_the_script_stack()
    {
        // deep(900) recurses 900 levels while Apply waits, which makes the script stack grow under
        // the outer call. The local "kept", the result and x must all survive, hence
        // "kept:900:900".
        nint program = Qn.Program("/deep.qn", """
            fn deep(n) { if n == 0 { return 0 } return deep(n - 1) + 1 }
            fn around(f, x) { var before = "kept"; var r = Counter.Apply(f, x); return before + ":" + str(r) + ":" + str(x) }
            """);
        long after = 0;
        TestHost.StaticSlots[CounterHost.Apply] = argc =>
        {
            nint f = E.qn_get_function(Qn.StaticArg(0));
            E.qn_push_int(E.qn_get_int(Qn.StaticArg(1)));
            if (E.qn_call(f, 1) != Qn.OK) return -10008;
            after = E.qn_get_int(Qn.StaticArg(1));
            Assert.Equal(f, E.qn_get_function(Qn.StaticArg(0)));
            E.qn_push_int(E.qn_get_int(E.qn_get_ret()));
            return 1;
        };
        E.qn_push_int(900);
        E.qn_push_function(Qn.Function(program, "deep"));
        Assert.Equal(Qn.OK, E.qn_call(Qn.Function(program, "around"), 2));
        Assert.Equal("kept:900:900", Qn.GetString(E.qn_get_ret()));
        Assert.Equal(900, after);
    }

    [Fact]
    public void Out_arguments_report_their_word_and_receive_the_value_the_host_stores()
    {
        Qn.PushString("42");
        Assert.Equal(Qn.OK, E.qn_call(Fn("try_parse"), 1));
        nint result = E.qn_get_ret();
        nint scratch = E.qn_push_nil();
        // One scratch cell receives both array elements in turn. The bool reads as 1 through
        // qn_get_int.
        E.qn_array_get(result, scratch, 0);
        Assert.Equal(1, E.qn_get_int(scratch));
        E.qn_array_get(result, scratch, 1);
        Assert.Equal(42, E.qn_get_int(scratch));
        // The variable's old value does not go out: the word carries type id 0, which any out parameter accepts.
        Assert.Equal(253L << 16, CounterHost.ArgumentWords[^1][1]);
    }

    [Fact]
    public void Ref_arguments_report_the_current_type_and_round_trip()
    {
        Assert.Equal(42, CallInt("twice", 21));
        // Unlike an out argument, a ref argument carries its current type: 254 in the upper bits
        // and 2 for the integer 21 below. Doubling it through the reference gives 42.
        Assert.Equal([254L << 16 | 2], CounterHost.ArgumentWords[^1]);
    }

    [Fact]
    public void Enum_values_arrive_as_integers_and_pushed_enum_values_compare_with_members()
    {
        Assert.Equal(Qn.OK, Qn.Call(Fn("take_mode")));
        Assert.Equal([2L], CounterHost.ArgumentWords[^1]);
        nint mode = E.qn_get_ret();
        // An enum value looks like an integer to the host, with word 2 and number 1. In the
        // script, both the pushed enum value and the plain integer 1 compare equal to Mode.On.
        Assert.Equal((2L, 1L), (E.qn_get_type(mode), E.qn_get_int(mode)));
        E.qn_push_enum(1, CounterHost.EnumId);
        Assert.Equal(Qn.OK, E.qn_call(Fn("mode_on"), 1));
        Assert.Equal(1, E.qn_get_int(E.qn_get_ret()));
        E.qn_push_int(1);
        Assert.Equal(Qn.OK, E.qn_call(Fn("mode_on"), 1));
        Assert.Equal(1, E.qn_get_int(E.qn_get_ret()));
        Assert.True(CounterHost.EnumId > 0);
    }

    [Fact]
    public void A_bad_write_inside_a_host_call_raises_through_the_throw_callback_back_to_the_caller()
    {
        nint keep = E.qn_push_int(11);
        // The throw callback raises a HostException that travels through the script call to this
        // caller. The checks after it show that the stack is back at its earlier height and that
        // the library can still be called.
        var e = Assert.Throws<HostException>(() => Qn.Call(Fn("bad_write")));
        Assert.Contains("ILLEGAL_STKID", e.Message);
        Assert.Equal(1, TestHost.ThrowCalls);
        Assert.Equal(11, E.qn_get_int(keep));
        Assert.Equal(keep + 1, E.qn_push_nil());
        Assert.Equal(42, CallInt("sum", 40, 2));
    }

    [Fact]
    public void Slot_4_makes_the_vm_forget_the_handle_it_clears()
    {
        nint handle = Fn("sum");
        // The lambda in slot 4 just returns 0. The library itself drops the handle passed to that
        // slot, so the later call finds it unknown.
        Assert.Equal(Qn.OK, Qn.Call(Fn("clear"), handle));
        Assert.Equal((CounterHost.ClearRef, -1L, (short)1), TestHost.Calls[^1]);
        Assert.Equal(-3003, Qn.Call(handle, 1, 2));
    }

    [Fact]
    public void Argument_cells_stop_working_when_their_host_call_ends()
    {
        nint kept = 0;
        TestHost.StaticSlots[CounterHost.Sum] = argc =>
        {
            kept = Qn.StaticArg(0);
            Assert.Equal(2, E.qn_get_type(kept));
            // Valid indexes run from 1 to the argument count, here 2. Others give 0 instead of a
            // cell.
            Assert.Equal(0, E.qn_argument(0));
            Assert.Equal(0, E.qn_argument(3));
            Assert.Equal(0, E.qn_argument(-1));
            return 0;
        };
        Assert.Equal(Qn.OK, Qn.Call(Fn("sum"), 1, 2));
        Assert.NotEqual(0, kept);
        // After the call the cell reads as nil, and a write to it is ignored without reaching the
        // throw callback, unlike the bad write inside a running call.
        Assert.Equal(0, E.qn_get_type(kept));
        E.qn_set_int(kept, 5);
        Assert.Equal(0, TestHost.ThrowCalls);
    }

    [Fact]
    public void Pushes_inside_a_host_call_are_dropped_after_it_and_pops_stay_in_its_frame()
    {
        nint outer = E.qn_push_int(123);
        TestHost.StaticSlots[CounterHost.Sum] = argc =>
        {
            // Popping 50 cells stops at the bottom of this call's own frame, so outer keeps its
            // 123. Of the two pushes the first is the result, and neither remains on the stack
            // afterwards.
            E.qn_pop_stack(50);
            E.qn_push_int(1);
            E.qn_push_int(2);
            return 1;
        };
        Assert.Equal(1, CallInt("sum", 1, 2));
        Assert.Equal(123, E.qn_get_int(outer));
        Assert.Equal(outer + 1, E.qn_push_nil());
    }
}

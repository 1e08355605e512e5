/*
 * Pins down the rules for handles, the numbers by which the host refers to script programs,
 * functions and objects, and for the stack cells used to call them. Most tests load the same small
 * program, take a function handle from it, push arguments, call, and read the return cell. They
 * also cover stale, unknown and wrong-kind handles, which are answered with error codes.
 */
using E = Toqn.Exports;

namespace Toqn.Conformance;

public sealed unsafe class HandleTests : ExportsTest
{
    const string Source = """
        var calls = 0
        fn sub(a, b) { calls += 1; return a - b }
        fn fail(x) { throw "fail says " + str(x) }
        fn same() { return same }
        fn count() { return calls }
        """;

    [Fact]
    public void Call_consumes_the_pushed_arguments_topmost_first_and_leaves_the_result_in_the_return_cell()
    {
        nint p = Qn.Program("/h.qn", Source);
        nint sub = Qn.Function(p, "sub");
        nint keep = E.qn_push_int(1000);
        // sub(10, 3) gives 7; the opposite order would give -7.
        E.qn_push_int(3);   // the last argument is pushed first
        E.qn_push_int(10);
        Assert.Equal(Qn.OK, E.qn_call(sub, 2));
        Assert.Equal(7, E.qn_get_int(E.qn_get_ret()));
        Assert.Equal(1000, E.qn_get_int(keep));
        // The next push lands directly above keep, so both arguments are gone and the result took
        // no stack cell.
        Assert.Equal(keep + 1, E.qn_push_nil());
    }

    [Fact]
    public void Call_failures_give_codes_and_the_last_error_with_a_stack_trace()
    {
        nint p = Qn.Program("/h.qn", Source);
        Assert.Equal(-2998, Qn.Call(Qn.Function(p, "fail"), 5));
        string error = Qn.LastError()!;
        Assert.StartsWith("fail says 5", error);
        Assert.Contains("\n", error);
        Assert.Contains("/h.qn", error);
        nint keep = E.qn_push_int(7);
        // An unknown handle gives -3003, a program, which is not callable, gives -3001, and asking
        // for more arguments than the stack holds gives -2991.
        Assert.Equal(-3003, Qn.Call(123456789, 1, 2));
        Assert.Equal(-3001, Qn.Call(p, 1));
        Assert.Equal(-2991, E.qn_call(Qn.Function(p, "sub"), 3));
        // Failed calls still take their arguments; the shortfall took what was there.
        Assert.Equal(0, E.qn_get_type(keep));
        Assert.Equal(keep, E.qn_push_nil());
    }

    [Fact]
    public void The_same_live_value_gives_the_same_handle_and_free_releases_it()
    {
        nint p = Qn.Program("/h.qn", Source);
        nint same = Qn.Function(p, "same");
        Assert.Equal(Qn.OK, E.qn_call(same, 0));
        Assert.Equal(same, E.qn_get_function(E.qn_get_ret()));
        Assert.Equal(p, Qn.LoadObject("/h.qn"));
        // The handle was obtained twice, but one qn_free ends it: handing it out again does not
        // count as another reference. The second free and the call then find nothing, and 0 is no
        // valid handle either.
        Assert.Equal(Qn.OK, E.qn_free(same));
        Assert.Equal(-3003, E.qn_free(same));
        Assert.Equal(-3003, E.qn_call(same, 0));
        Assert.Equal(-3003, E.qn_free(0));
    }

    [Fact]
    public void Handles_are_unique_across_restarts()
    {
        nint before = Qn.Program("/h.qn", Source);
        // This repeats the start order of the base constructor. Handle numbers go on across the
        // restart, so an old handle fails instead of reaching a value of the new session.
        E.qn_finish();
        Assert.Equal(Qn.OK, Start());
        Qn.RegisterCallbacks();
        Assert.Equal(-3003, E.qn_call(before, 0));
        nint after = Qn.Program("/h.qn", Source);
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void Pushed_handles_are_the_values_they_pin()
    {
        nint p = Qn.Program("/h.qn", Source);
        nint sub = Qn.Function(p, "sub");
        nint cell = E.qn_push_function(sub);
        // Type word 12 marks a function and 9 an object. Pushing an unknown handle still yields a
        // cell, but it holds nil.
        Assert.Equal(12, E.qn_get_type(cell));
        Assert.Equal(sub, E.qn_get_function(cell));
        nint obj = E.qn_push_object(p);
        Assert.Equal(9, E.qn_get_type(obj));
        Assert.Equal(p, E.qn_get_object(obj));
        Assert.Equal(0, E.qn_get_type(E.qn_push_function(987654321)));
    }

    [Fact]
    public void Make_function_finds_functions_only()
    {
        nint p = Qn.Program("/h.qn", Source);
        nint ret = E.qn_get_ret();
        // A missing name and a variable that is no function give the same code, and the target
        // cell stays nil. An unknown handle and a handle of the wrong kind have codes of their
        // own.
        Assert.Equal(-2997, Qn.MakeFunction(p, "nothing", ret));
        Assert.Equal(-2997, Qn.MakeFunction(p, "calls", ret));
        Assert.Equal(0, E.qn_get_type(ret));
        Assert.Equal(-3003, Qn.MakeFunction(55555555, "sub", ret));
        Assert.Equal(-3002, Qn.MakeFunction(Qn.Function(p, "sub"), "sub", ret));
        Assert.Equal(Qn.OK, Qn.MakeFunction(p, "sub", ret));
        Assert.Equal(12, E.qn_get_type(ret));
    }

    [Fact]
    public void Script_objects_and_their_methods_are_reached_through_handles()
    {
        nint p = Qn.Program("/obj.qn", """
            class Box {
                var v = 1
                fn new(v) { this.v = v }
                fn twice() { return this.v * 2 }
            }
            fn make() { return Box(21) }
            """);
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(p, "make")));
        // The handle is taken out before the next call overwrites the return cell. A method
        // fetched through it stays bound to its object, so twice needs no argument and gives 42.
        nint box = E.qn_get_object(E.qn_get_ret());
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(box, "twice")));
        Assert.Equal(42, E.qn_get_int(E.qn_get_ret()));
    }
}

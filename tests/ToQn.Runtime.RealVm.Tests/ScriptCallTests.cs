/*
 * Exercises calls from the host into script functions: argument order, refused and failing calls,
 * the identity and lifetime of wrappers, and a host class used from a script. Functions are
 * fetched from Values by name, and the Note binding of the base class records what the scripts
 * pass on to the host.
 */
using toqn.runtime;

namespace ToQn.Runtime.RealVm.Tests;

/// <summary>Calls into the real machine, the script handles, and a host class the scripts create and call.</summary>
public sealed class ScriptCallTests : RealVmTestBase
{
    [RealVmFact]
    public void Every_call_family_hands_the_script_its_arguments_in_declaration_order()
    {
        QnFunction order = Values.GetFunction("order")!;

        Assert.Equal("1,2,3", order.Call(1, 2, 3));
        Assert.Equal("1,two,true", order.Call([1, "two", true]));
        Assert.Equal("a,b,c", order.StringCall(["a", "b", "c"]));

        QnFunction note = Values.GetFunction("note")!;
        note.Callx2(7L, "seven");
        ((Action<long, string>)note.ConvertToDelegate(typeof(Action<long, string>)))(8L, "eight");
        Assert.Equal([(7L, "seven"), (8L, "eight")], Notes);
    }

    [RealVmFact]
    public void A_refused_call_leaves_the_stack_as_it_was()
    {
        QnFunction order = Values.GetFunction("order")!;
        Assert.Throws<ToQnRuntimeException>(() => order.Call(new object?[short.MaxValue + 1]));
        // A second wrapper over the same pointer is refused: a valid Ptr is not enough, the
        // wrapper must be the registered one.
        QnFunction stale = new(order.Ptr);
        Assert.Throws<QnRefNotFoundException>(() => stale.Call(1, 2, 3));

        // The same function still gets exactly its own three arguments, which leftovers of the
        // refused calls would have shifted.
        Assert.Equal("4,5,6", order.Call(4, 5, 6));
    }

    [RealVmFact]
    public void A_failing_script_call_raises_its_code_and_the_machines_message()
    {
        var error = Assert.Throws<QnRuntimeException>(() => Values.Call("element", [Array.Empty<int>(), 3]));
        Assert.NotEqual(string.Empty, error.Message);
        Assert.Equal(-2, error.Code);
    }

    [RealVmFact]
    public void The_same_function_is_one_wrapper_and_a_stop_makes_every_wrapper_stale()
    {
        QnFunction echo = Values.GetFunction("echo")!;
        Assert.Same(echo, Values.GetFunction("echo"));

        // The test stops the machine itself, so the Dispose of the base class stops it once more.
        QnVm.StopQn();

        Assert.Throws<QnRefNotFoundException>(() => echo.Call());
        Assert.Throws<QnRefNotFoundException>(() => echo.Callx1(1));
    }

    [RealVmFact]
    public void A_host_class_is_created_and_called_from_a_script_through_the_entry_callback()
    {
        // The counter starts at 5 and 2 is added, which gives 7.
        Assert.Equal(7L, Values.Call("counter", [5, 2]));
        Counter made = Assert.IsType<Counter>(Values.Call("counter_object", [9]));
        Assert.Equal(9, made.Count);
    }
}

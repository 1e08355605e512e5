/*
 * Calls script functions that use host bindings and checks what comes back: values through ref and
 * out arguments, and script functions turned into host delegates. The scripts hand their callback
 * to Listener, which the tests then invoke or compare.
 */
using toqn.runtime;

namespace ToQn.Runtime.RealVm.Tests;

/// <summary>Out and ref arguments, host callbacks made from script functions, and the release and reset slots.</summary>
public sealed class CallbackTests : RealVmTestBase
{
    [RealVmFact]
    public void A_ref_argument_is_read_and_written_back_and_an_out_argument_filled()
    {
        // The script passes 41 and gets 42 back through the ref argument; script integers arrive
        // as long, hence 42L.
        Assert.Equal(42L, Values.Call("bump", [41]));
        Assert.Equal("filled", Values.Call("fill", []));
    }

    [RealVmFact]
    public void A_script_function_becomes_a_host_callback_that_calls_it()
    {
        Values.Call("listen", []);

        Listener!(5);

        Assert.Equal([(5L, "heard")], Notes);
    }

    [RealVmFact]
    public void The_same_script_function_gives_the_same_callback_while_it_lives()
    {
        QnFunction note = Values.GetFunction("note")!;
        Values.Call("listen_with", [note]);
        // Keeping the first delegate referenced keeps it alive, so the second call can be compared
        // with it by identity.
        Action<int> second = Listener!;
        Values.Call("listen_with", [note]);

        Assert.Same(second, Listener);
    }

    [RealVmFact]
    public void A_reset_from_a_script_makes_earlier_callbacks_and_wrappers_stale()
    {
        Values.Call("listen", []);
        Action<int> before = Listener!;
        QnFunction echo = Values.GetFunction("echo")!;
        QnVm.ResetCallback = () => { };

        Values.Call("reset", []);

        // The reset is not carried out inside the script's call: the state waits at PRE_RESET,
        // where old references already throw, and the next Loop moves it to RESETTING.
        Assert.Equal(ToQnState.PRE_RESET, QnVm.State);
        Assert.Throws<QnRefNotFoundException>(() => before(1));
        Assert.Throws<QnRefNotFoundException>(() => echo.Call(1));
        QnVm.Loop();
        Assert.Equal(ToQnState.RESETTING, QnVm.State);
    }
}

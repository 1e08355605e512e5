/*
 * Drives QnVm.Loop by hand and checks the order of native calls that one step makes. The usual
 * path is to add an entry program, start, clear the recorded calls, step once or twice and compare
 * the record. The machine's state and the fake library's record are static, so the clearing
 * matters: without it the calls made by the start would appear in the expected list. The reset
 * tests also follow the state from PRE_RESET to RESETTING and on to STARTED.
 */
using System.Runtime.CompilerServices;
using KilnEngine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

public sealed class LoopTests : QnVmTestBase
{
    /// <summary>
    /// Passed to InvokeEntry to ask for a reset through the entry function, the way a script call
    /// would arrive.
    /// </summary>
    const int ResetSlot = (int)SpecialMethod.RESET;

    /// <summary>
    /// Without inlining, the only strong reference to the wrapper ends with this method's frame.
    /// Inlined into the caller, it could stay alive across the collection and its handle would not
    /// be queued.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RegisterAndDrop(nint handle) => QnVm.HoldQnRef(new QnFunction(handle));

    /// <summary>Lets the finaliser queue the handle of a wrapper nothing references any more.</summary>
    static void FinaliseWrapperOf(nint handle)
    {
        RegisterAndDrop(handle);
        // The collection only makes the wrapper ready for its finaliser. Waiting for pending
        // finalisers ensures the handle is in the queue before the test goes on.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [Fact]
    public void A_started_step_runs_update_then_one_slice_then_frees_the_queued_handles()
    {
        AddEntryProgram();
        Start();
        FinaliseWrapperOf(777);
        FakeToqn.Calls.Clear();

        QnVm.Loop();
        QnVm.Loop();

        // The second step has no qn_free, which shows that the queue is emptied once its handles
        // are freed.
        Assert.Equal(["qn_call update 0", "qn_main 16", "qn_free 777", "qn_call update 0", "qn_main 16"], Flow());
    }

    [Fact]
    public void A_queued_handle_wrapped_again_before_the_step_is_not_freed_but_leaves_the_queue()
    {
        AddEntryProgram();
        Start();
        FinaliseWrapperOf(778);
        var again = new QnFunction(778);
        // The new wrapper uses the same handle, so freeing it now would pull the function away
        // from a live object. Two steps are run to show that the free is dropped and not merely
        // put off.
        QnVm.HoldQnRef(again);
        FakeToqn.Calls.Clear();

        QnVm.Loop();
        QnVm.Loop();

        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_free", StringComparison.Ordinal));
        Assert.Same(again, QnVm.GetQnRef<QnFunction>(778));
    }

    [Fact]
    public void An_entry_without_update_still_gets_its_slice_every_step()
    {
        // This program offers only close, so the start finds no update function and the step goes
        // straight to the slice.
        FakeToqn.AddProgram("/toqn/toqn.qn", ("close", null));
        Start();
        FakeToqn.Calls.Clear();

        QnVm.Loop();
        QnVm.Loop();

        Assert.Equal(["qn_main 16", "qn_main 16"], Flow());
    }

    [Fact]
    public void A_failing_slice_raises_its_code_and_frees_nothing()
    {
        AddEntryProgram();
        Start();
        FinaliseWrapperOf(779);
        // The error is thrown before the step reaches the queue, so handle 779 stays unfreed.
        FakeToqn.MainCode = (int)ToQnErrorCode.VM_NOT_START;

        var error = Assert.Throws<QnFatalException>(QnVm.Loop);

        Assert.Equal("VM_NOT_START ", error.Message);
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_free", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_update_ends_the_step_before_the_slice()
    {
        AddEntryProgram(update: _ => (int)ToQnErrorCode.UNKNOWN_EXCEPTION);
        Start();
        FakeToqn.LastError = "update.qn:1: boom";
        FakeToqn.Calls.Clear();

        var error = Assert.Throws<QnRuntimeException>(QnVm.Loop);

        Assert.Equal("update.qn:1: boom update.qn:1: boom", error.Message);
        // The exception leaves Loop at once, so a step whose update fails does not get its slice.
        Assert.DoesNotContain("qn_main 16", FakeToqn.Calls);
    }

    [Fact]
    public void A_reset_asked_for_during_update_lets_the_slice_run_and_is_carried_out_at_the_next_step()
    {
        AddEntryProgram(update: _ =>
        {
            // The request only moves the state to PRE_RESET. The native library is still inside
            // the update call at this point, and the finish follows in the next step.
            Assert.Equal(0, FakeToqn.InvokeEntry(ResetSlot, -1));
            return 0;
        });
        Start();
        FinaliseWrapperOf(780);
        var resets = new List<ToQnState>();
        // The state is read when the callback runs, which proves that RESETTING is already set by
        // then.
        QnVm.ResetCallback = () => resets.Add(QnVm.State);
        FakeToqn.Calls.Clear();

        QnVm.Loop();

        Assert.Equal(ToQnState.PRE_RESET, QnVm.State);
        Assert.Equal(["qn_call update 0", "qn_main 16"], Flow());
        Assert.Empty(resets);

        FakeToqn.Calls.Clear();
        QnVm.Loop();

        Assert.Equal(["qn_finish"], Flow());
        Assert.Equal([ToQnState.RESETTING], resets);
        Assert.Equal(ToQnState.RESETTING, QnVm.State);
    }

    [Fact]
    public void Without_a_reset_callback_the_step_after_a_reset_restarts_with_the_same_arguments()
    {
        AddEntryProgram();
        int registrations = 0;
        Start(() =>
        {
            registrations++;
            return NoRegistration();
        });
        FakeToqn.InvokeEntry(ResetSlot, -1);
        FakeToqn.Calls.Clear();

        QnVm.Loop();

        // With no callback the step does the whole restart itself. The finish is expected twice,
        // and then the same registrations, load and function lookups as in a first start.
        Assert.Equal(
        [
            "qn_finish", "qn_finish", "qn_initial 5",
            "qn_register_kiln_destruct_func", "qn_register_kiln_entry_func", "qn_register_kiln_throw_func",
            "qn_load_static /toqn/toqn.qn 0", "qn_make_function get_qn_printf", "qn_make_function update",
        ], Flow());
        Assert.Equal(StartArgs, FakeToqn.InitialArgs!);
        // The registration callback runs once for the first start and once for the restart, so it
        // must be repeatable.
        Assert.Equal(2, registrations);
        Assert.Equal(ToQnState.STARTED, QnVm.State);
        Assert.NotNull(QnVm.QnEntry);
    }

    [Fact]
    public void A_failing_stop_at_a_reset_is_only_logged()
    {
        AddEntryProgram();
        Start();
        bool called = false;
        QnVm.ResetCallback = () => called = true;
        FakeToqn.InvokeEntry(ResetSlot, -1);
        // The finish fails, yet the reset goes on: the error ends up in the log, the callback
        // still runs and the state still becomes RESETTING.
        FakeToqn.FinishCode = (int)ToQnErrorCode.FINISH_FAIL;

        QnVm.Loop();

        Assert.True(called);
        Assert.Equal(ToQnState.RESETTING, QnVm.State);
        Assert.Equal([(LogType.Exception, "QnFatalException: FINISH_FAIL ")], Logged);
    }

    [Fact]
    public void A_start_after_a_reset_accepts_the_resetting_state()
    {
        AddEntryProgram();
        Start();
        // An empty callback is enough to stop the step from restarting by itself, which leaves the
        // machine in RESETTING for the explicit start below.
        QnVm.ResetCallback = () => { };
        FakeToqn.InvokeEntry(ResetSlot, -1);
        QnVm.Loop();

        Start();

        Assert.Equal(ToQnState.STARTED, QnVm.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Outside_started_and_pre_reset_a_step_does_nothing(bool afterStop)
    {
        if (afterStop)
        {
            QnVm.StopQn();
        }
        // Drops whatever the stop recorded, so the empty record at the end speaks for the step
        // alone.
        FakeToqn.Calls.Clear();

        QnVm.Loop();

        Assert.Empty(FakeToqn.Calls);
    }
}

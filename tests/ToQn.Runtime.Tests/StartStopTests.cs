/*
 * Covers starting, restarting and stopping the script machine, mainly through the order of library
 * calls that FakeToqn records. A start closes any running entry, finishes the old machine,
 * initialises, registers the callbacks, runs the registration routine to its end and then loads
 * the entry program. A stop closes the entry and finishes. The failure tests make one step fail
 * and check which later steps are skipped, which state QnVm is left in and whether the entry
 * survives.
 */
using System.Collections;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

public sealed class StartStopTests : QnVmTestBase
{
    /// <summary>
    /// An iterator body runs only as it is advanced, so the recorded state is that of the moment
    /// the start takes the first step. All three records appear only if the routine is driven to
    /// the end.
    /// </summary>
    static IEnumerator RecordingRegistration()
    {
        FakeToqn.Calls.Add($"register step 1 in {QnVm.State}");
        yield return null;
        FakeToqn.Calls.Add("register step 2");
        yield return null;
        FakeToqn.Calls.Add("register step 3");
    }

    [Fact]
    public void The_first_start_finishes_initialises_registers_the_callbacks_registers_and_loads_the_entry()
    {
        AddEntryProgram();

        Start(RecordingRegistration);

        // The callbacks come before the registration steps, and the entry is loaded last, once
        // those steps are done. The state is already STARTED during registration, as the first
        // step records.
        Assert.Equal(
        [
            "qn_finish",
            "qn_initial 5",
            "qn_register_kiln_destruct_func",
            "qn_register_kiln_entry_func",
            "qn_register_kiln_throw_func",
            "register step 1 in STARTED",
            "register step 2",
            "register step 3",
            "qn_load_static /toqn/toqn.qn 0",
            "qn_make_function get_qn_printf",
            "qn_make_function update",
        ], Flow());
        Assert.Equal(StartArgs, FakeToqn.InitialArgs!);
        Assert.True(FakeToqn.InitialVectorTerminated);
        Assert.Equal(ToQnState.STARTED, QnVm.State);
        Assert.NotNull(QnVm.QnEntry);
    }

    [Fact]
    public void A_failing_finish_before_the_first_start_is_ignored()
    {
        AddEntryProgram();
        // No machine runs yet, so the finish made before initialising has nothing to end and its
        // failure must not block the start.
        FakeToqn.FinishCode = (int)ToQnErrorCode.FINISH_FAIL;

        Start();

        Assert.Equal(ToQnState.STARTED, QnVm.State);
        Assert.Contains("qn_initial 5", FakeToqn.Calls);
    }

    [Fact]
    public void A_start_while_started_closes_the_old_entry_and_finishes_before_initialising_again()
    {
        AddEntryProgram();
        Start();
        FakeToqn.Calls.Clear();

        Start();

        // The close function is looked up and called in the old machine, so both calls have to
        // precede qn_finish. Only the first four calls matter here; the rest repeat a first start.
        Assert.Equal(["qn_make_function close", "qn_call close 0", "qn_finish", "qn_initial 5"], Flow().Take(4));
        Assert.Equal(ToQnState.STARTED, QnVm.State);
    }

    /// <summary>
    /// A close can fail in two ways: the entry has no such function, or the function returns an
    /// error code. Both must end in the same refusal.
    /// </summary>
    public static TheoryData<string, Action> FailedCloses => new()
    {
        { "entry without close", () => FakeToqn.AddProgram("/toqn/toqn.qn", ("update", null)) },
        { "failing close", () => AddEntryProgram(close: _ => (int)ToQnErrorCode.UNKNOWN_EXCEPTION) },
    };

    [Theory]
    [MemberData(nameof(FailedCloses))]
    public void A_start_whose_close_fails_raises_and_leaves_the_old_machine_running_with_its_entry(string what, Action setUp)
    {
        // The name only labels the row in the test output.
        _ = what;
        setUp();
        Start();
        QnObject? oldEntry = QnVm.QnEntry;
        // Clearing drops the calls of the first start, so any qn_initial found afterwards comes
        // from the refused one.
        FakeToqn.Calls.Clear();

        AssertStartRefusedInStarted();
        Assert.Same(oldEntry, QnVm.QnEntry);
    }

    [Fact]
    public void A_start_whose_finish_fails_raises_and_leaves_the_old_machine_running()
    {
        AddEntryProgram();
        Start();
        FakeToqn.FinishCode = (int)ToQnErrorCode.FINISH_FAIL;
        FakeToqn.Calls.Clear();

        AssertStartRefusedInStarted();
    }

    /// <summary>
    /// Shared by the close and finish failures. The refusal must wrap its cause and come before
    /// anything is initialised or loaded, because the old machine keeps running.
    /// </summary>
    static void AssertStartRefusedInStarted()
    {
        var error = Assert.Throws<QnFatalException>(() => Start());

        Assert.StartsWith("The qn vm can not start in state STARTED", error.Message, StringComparison.Ordinal);
        Assert.NotNull(error.InnerException);
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_initial", StringComparison.Ordinal));
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_load_static", StringComparison.Ordinal));
        Assert.Equal(ToQnState.STARTED, QnVm.State);
    }

    [Fact]
    public void A_failing_initial_raises_its_code_and_registers_nothing()
    {
        AddEntryProgram();
        FakeToqn.InitialCode = (int)ToQnErrorCode.INITIAL_FAIL;

        var error = Assert.Throws<QnFatalException>(() => Start());

        Assert.Equal("INITIAL_FAIL ", error.Message);
        // Initialising fails before the callbacks are handed over, so the library holds none of
        // them and the state stays STOPPED.
        Assert.False(FakeToqn.CallbacksRegistered);
        Assert.Equal(ToQnState.STOPPED, QnVm.State);
    }

    [Fact]
    public void A_registration_routine_without_steps_is_fatal_loads_no_entry_and_finishes_the_machine()
    {
        AddEntryProgram();

        // A null routine means there is nothing to register. The machine is already initialised by
        // then, so it must be finished again before the error leaves the start.
        var error = Assert.Throws<QnFatalException>(() => Start(() => null));

        Assert.Equal("You should build wrapper first", error.Message);
        Assert.Equal(ToQnState.STOPPED, QnVm.State);
        Assert.Null(QnVm.QnEntry);
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_load_static", StringComparison.Ordinal));
        Assert.Equal("qn_finish", Flow()[^1]);
        FakeToqn.Calls.Clear();
        // Loop must leave the library alone after a failed start, since the machine is finished.
        QnVm.Loop();
        Assert.Empty(Flow());
    }

    [Fact]
    public void A_failing_entry_load_raises_its_description_and_finishes_the_machine()
    {
        // The program exists but its load returns an error code, so the failure comes after
        // registration. The message joins the code's name with the path that was being loaded.
        AddEntryProgram().LoadCode = (int)ToQnErrorCode.ILLEGAl_PROGRAM_NAME;

        var error = Assert.Throws<QnRuntimeException>(() => Start());

        Assert.Equal("ILLEGAl_PROGRAM_NAME Load /toqn/toqn.qn failed", error.Message);
        Assert.Equal(ToQnState.STOPPED, QnVm.State);
        Assert.Null(QnVm.QnEntry);
        Assert.Equal(["qn_load_static /toqn/toqn.qn 0", "qn_finish"], Flow().TakeLast(2));
        FakeToqn.Calls.Clear();
        QnVm.Loop();
        Assert.Empty(Flow());
    }

    [Fact]
    public void Stop_on_quit_closes_the_entry_then_finishes()
    {
        AddEntryProgram();
        Start();
        FakeToqn.Calls.Clear();

        QnVm.StopQn();

        Assert.Equal(["qn_make_function close", "qn_call close 0", "qn_finish"], Flow());
        Assert.Equal(ToQnState.STOPPED, QnVm.State);
        Assert.Null(QnVm.QnEntry);
    }

    [Fact]
    public void Stop_before_any_start_only_finishes()
    {
        QnVm.StopQn();

        // Without an entry there is nothing to close, but the finish is still sent.
        Assert.Equal(["qn_finish"], Flow());
        Assert.Equal(ToQnState.STOPPED, QnVm.State);
    }

    [Fact]
    public void A_failing_finish_at_stop_raises_and_keeps_the_state()
    {
        AddEntryProgram();
        Start();
        FakeToqn.FinishCode = (int)ToQnErrorCode.FINISH_FAIL;

        var error = Assert.Throws<QnFatalException>(QnVm.StopQn);

        Assert.Equal("FINISH_FAIL ", error.Message);
        Assert.Equal(ToQnState.STARTED, QnVm.State);
        // The entry is closed and dropped before the finish is tried, so a failed stop leaves a
        // STARTED machine without an entry.
        Assert.Null(QnVm.QnEntry);
    }

    [Fact]
    public void A_stop_forgets_every_script_handle_wrapper()
    {
        AddEntryProgram();
        Start();
        QnObject entry = QnVm.QnEntry!;

        QnVm.StopQn();

        Assert.Null(QnVm.GetQnRef<QnObject>(entry.Ptr));
        // The refusal may come from the lookup or from the call, as both run inside the lambda.
        Assert.Throws<QnRefNotFoundException>(() => entry.GetFunction("update")!.Call());
    }

    [Fact]
    public void DoString_before_a_start_is_a_general_error_and_after_it_calls_the_entry()
    {
        // This is a plain InvalidOperationException rather than one of the library's own
        // exceptions.
        var error = Assert.Throws<InvalidOperationException>(() => QnVm.DoString("x = 1"));
        Assert.Equal("The qn vm has not started, can not call DoString before qn vm started", error.Message);

        var calls = new List<FakeCall>();
        // The fake entry function keeps the call for inspection and returns 0, the OK code.
        // DoString must reach it with the script text as its sole argument.
        FakeToqn.AddProgram("/toqn/toqn.qn", ("__do_string", c => { calls.Add(c); return 0; }));
        Start();
        QnVm.DoString("x = 1");

        Assert.Equal([FakeValue.String("x = 1")], Assert.Single(calls).Args);
    }
}

/*
 * Checks calls from the script side into the host through numbered slots. A test starts a machine
 * whose registration iterator fills some slots, then FakeToqn.InvokeEntry plays the script: it
 * passes a slot number, an object id (-1 for a static call) and the arguments, and gets the host's
 * integer answer. Failures are judged in three places: that answer, the messages traced to the
 * script side, and the host log. Further tests cover the runtime's own slots for reset, handle
 * release and type lookup, and the throw and destruct callbacks.
 */
using System.Collections;
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

public sealed class DispatchTests : QnVmTestBase
{
    const int StaticSlot = 16;
    const int InstanceSlot = 17;

    /// <summary>Starts a machine whose registration puts <paramref name="body"/> in static slot 16.</summary>
    static void StartWith(ToQnApi.KilnImplStaticFunc body, ToQnApi.KilnImplFunc? instance = null)
    {
        // The entry program has to exist before Start, which loads it and runs the registration.
        AddEntryProgram();
        Start(() => Register(body, instance));
    }

    static IEnumerator Register(ToQnApi.KilnImplStaticFunc body, ToQnApi.KilnImplFunc? instance)
    {
        // The map is the stack entry the definitions are written to, reserved here for two
        // members. It must stay in place until EndClassDefine, and PopStack(1) then takes it off
        // again.
        nint map = QnVm.ReserveMap(2);
        QnVm.BeginClassDefine(400, "/wrapper/W_Probe.qn", "Probe", 192, map);
        QnVm.RegisterStaticFunction(400, "Poke", StaticSlot, map, body);
        if (instance != null)
        {
            QnVm.RegisterInstanceFunction(400, "Touch", InstanceSlot, map, instance);
        }
        QnVm.EndClassDefine(400, map);
        QnVm.PopStack(1);
        // Makes the method an iterator, so its body runs only when the machine steps it, not when
        // Register is called.
        yield return null;
    }

    /// <summary>
    /// The columns after the body are the answer, the traced messages and the log line. An ordinary
    /// exception or a stale wrapper answers -1 and traces its message. A failed script call and a
    /// fatal error answer -10008 and trace nothing. All four are logged as type and message; the
    /// script error's line ends in a space because its detail is empty.
    /// </summary>
    public static TheoryData<string, ToQnApi.KilnImplStaticFunc, int, string[], string?> Outcomes => new()
    {
        { "pushed a result", _ => { QnVm.PushInt(5); return 1; }, 1, [], null },
        { "pushed nothing", _ => 0, 0, [], null },
        { "host error", _ => throw new InvalidOperationException("no such tile"), -1, ["no such tile"], "InvalidOperationException: no such tile" },
        { "failed script call", _ => throw new QnRuntimeException(ToQnErrorCode.FUNCTION_NOT_FOUND, ""), -10008, [], "QnRuntimeException: FUNCTION_NOT_FOUND " },
        { "fatal", _ => throw new QnFatalException("fatal"), -10008, [], "QnFatalException: fatal" },
        { "stale wrapper", _ => throw new QnRefNotFoundException(new QnFunction(9)), -1, ["QnFunction:ptr:9 has been release in qn"], "QnRefNotFoundException: QnFunction:ptr:9 has been release in qn" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_script_call_reaches_its_host_function_and_its_outcome_becomes_the_result(
        string what, ToQnApi.KilnImplStaticFunc body, int result, string[] traced, string? logged)
    {
        StartWith(body);

        RowAssert.Equal(result, FakeToqn.InvokeEntry(StaticSlot, -1), what);
        Assert.Equal(traced, FakeToqn.Traces);
        // A null in the row means that nothing at all may be logged; otherwise exactly one entry
        // is expected.
        Assert.Equal(logged == null ? [] : [(LogType.Exception, logged)], Logged);
    }

    [Fact]
    public void An_instance_member_gets_the_object_id_and_the_argument_count()
    {
        var seen = new List<(long, short)>();
        StartWith(_ => 0, (obj, argc) => { seen.Add((obj, argc)); return 0; });

        // Two arguments give a count of 2: the object id travels separately and is not counted.
        FakeToqn.InvokeEntry(InstanceSlot, 1030, FakeValue.Integer(1), FakeValue.Integer(2));

        Assert.Equal([(1030L, (short)2)], seen);
    }

    /// <summary>
    /// Static because function pointers can target only static methods, which have no test instance
    /// to write to. The test that uses it must therefore clear it first.
    /// </summary>
    static readonly List<string> Reached = [];

    static int StaticByPointer(short argc)
    {
        Reached.Add($"static pointer {argc}");
        return 0;
    }

    static int InstanceByPointer(long obj, short argc)
    {
        Reached.Add($"instance pointer {obj} {argc}");
        return 0;
    }

    /// <summary>Slots 16 and 17 by pointer; 18 a delegate then a pointer, 19 a pointer then a delegate.</summary>
    static unsafe void RegisterPointers(nint map)
    {
        QnVm.RegisterStaticFunction(400, "Poke", StaticSlot, map, &StaticByPointer);
        QnVm.RegisterInstanceFunction(400, "Touch", InstanceSlot, map, &InstanceByPointer);
        // If this delegate survived the pointer registered after it, "replaced delegate" would
        // turn up in Reached.
        QnVm.RegisterStaticFunction(400, "Later", 18, map, _ => { Reached.Add("replaced delegate"); return 0; });
        QnVm.RegisterStaticFunction(400, "Later", 18, map, &StaticByPointer);
        // The reverse order: the delegate registered next must win over this pointer.
        QnVm.RegisterInstanceFunction(400, "Again", 19, map, &InstanceByPointer);
        QnVm.RegisterInstanceFunction(400, "Again", 19, map, (obj, argc) => { Reached.Add($"instance delegate {obj} {argc}"); return 0; });
    }

    static IEnumerator RegisterByPointer()
    {
        nint map = QnVm.ReserveMap(4);
        QnVm.BeginClassDefine(400, "/wrapper/W_Probe.qn", "Probe", 192, map);
        // The registrations sit in a method of their own because an iterator's body is a safe
        // context, where the address of a method cannot be taken.
        RegisterPointers(map);
        QnVm.EndClassDefine(400, map);
        QnVm.PopStack(1);
        yield return null;
    }

    [Fact]
    public void A_slot_holds_a_function_pointer_or_a_delegate_and_the_last_registration_wins()
    {
        Reached.Clear();
        AddEntryProgram();
        Start(RegisterByPointer);

        FakeToqn.InvokeEntry(StaticSlot, -1, FakeValue.Integer(1));
        FakeToqn.InvokeEntry(InstanceSlot, 1030, FakeValue.Integer(1), FakeValue.Integer(2));
        // No arguments, so the pointer in slot 18 records a count of 0, which tells it from the
        // call to slot 16.
        FakeToqn.InvokeEntry(18, -1);
        FakeToqn.InvokeEntry(19, 1031, FakeValue.Integer(3));

        Assert.Equal(["static pointer 1", "instance pointer 1030 2", "static pointer 0", "instance delegate 1031 1"], Reached);
    }

    /// <summary>
    /// Slot 16 with object id 1024 fails although its static function is registered: an object id
    /// sends the call to the instance functions, where this slot is empty.
    /// </summary>
    [Theory]
    [InlineData(5, -1)]
    [InlineData(9080, -1)]
    [InlineData(StaticSlot, 1024)]
    [InlineData(30000, -1)]
    [InlineData(-1, -1)]
    public void An_empty_slot_or_an_id_outside_the_tables_gives_minus_one_and_a_traced_message(int funcId, long objId)
    {
        StartWith(_ => 0);

        Assert.Equal(-1, FakeToqn.InvokeEntry(funcId, objId));
        Assert.Single(FakeToqn.Traces);
        Assert.Equal(LogType.Exception, Assert.Single(Logged).Type);
    }

    [Fact]
    public void Slot_zero_resets_at_once_and_answers_zero()
    {
        StartWith(_ => 0);
        // Fetched before the reset, since QnEntry is null afterwards and its pointer is needed for
        // the lookup.
        QnObject entry = QnVm.QnEntry!;

        Assert.Equal(0, FakeToqn.InvokeEntry((int)SpecialMethod.RESET, -1));

        // Loop has not run yet, so the state, the entry and the wrapper were all dealt with inside
        // the slot call.
        Assert.Equal(ToQnState.PRE_RESET, QnVm.State);
        Assert.Null(QnVm.QnEntry);
        Assert.Null(QnVm.GetQnRef<QnObject>(entry.Ptr));
    }

    [Fact]
    public void Slot_four_forgets_a_handle_without_freeing_it()
    {
        StartWith(_ => 0);
        QnFunction close = QnVm.QnEntry!.GetFunction("close")!;

        Assert.Equal(0, FakeToqn.InvokeEntry((int)SpecialMethod.CLEAR_UN_AVAILABLE_REF, -1, FakeValue.Integer(close.Ptr)));

        Assert.Null(QnVm.GetQnRef<QnFunction>(close.Ptr));
        Assert.Throws<QnRefNotFoundException>(() => close.Call());
        // Frees may be held back until the loop runs, so their absence is checked only after a
        // turn.
        QnVm.Loop();
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_free", StringComparison.Ordinal));
    }

    [Fact]
    public void Slot_four_of_an_unknown_handle_changes_nothing()
    {
        StartWith(_ => 0);

        // An unknown handle is no error: the answer is still 0, and the entry object keeps its
        // wrapper.
        Assert.Equal(0, FakeToqn.InvokeEntry((int)SpecialMethod.CLEAR_UN_AVAILABLE_REF, -1, FakeValue.Integer(123456)));
        Assert.NotNull(QnVm.GetQnRef<QnObject>(QnVm.QnEntry!.Ptr));
    }

    [Fact]
    public void A_runtime_slot_traces_its_failure_behind_the_kiln_error_prefix()
    {
        StartWith(_ => 0);

        Assert.Equal(-1, FakeToqn.InvokeEntry((int)SpecialMethod.GET_TYPE, -1, FakeValue.String("No.Such.Type")));

        // The prefix appears only in the trace; the log keeps the bare message. Registered
        // functions trace their errors without it, as the outcome rows show.
        Assert.Equal(["(KilnError) Can not find type No.Such.Type"], FakeToqn.Traces);
        Assert.Equal([(LogType.Exception, "ToQnRuntimeException: Can not find type No.Such.Type")], Logged);
    }

    [Fact]
    public void The_type_lookup_slot_pushes_the_type_under_its_type_id()
    {
        StartWith(_ => 0);
        QnVm.RegisterType(typeof(GameObject), 300);
        // Cleared so that the push counted below is the one made by the lookup.
        FakeToqn.HostPushes.Clear();

        // The answer 1 is the number of results pushed.
        Assert.Equal(1, FakeToqn.InvokeEntry((int)SpecialMethod.GET_TYPE, -1, FakeValue.String("KilnEngine.GameObject")));

        Assert.Equal(300, Assert.Single(FakeToqn.HostPushes).Int);
    }

    [Fact]
    public void The_throw_callback_raises_the_last_error_in_the_host_code_that_called_in()
    {
        // Defines its own entry program, because it needs an explode function that calls back into
        // the host while the host's own call is still running.
        FakeToqn.AddProgram("/toqn/toqn.qn", ("close", null), ("explode", _ =>
        {
            // Has to be set before InvokeThrow, since the callback takes the exception's message
            // from it.
            FakeToqn.LastError = "boot.qn:7: host asked to throw";
            FakeToqn.InvokeThrow();
            return 0;
        }
        ));
        Start();

        var error = Assert.Throws<KilnRuntimeException>(() => QnVm.QnEntry!.Call("explode", []));

        Assert.Equal("boot.qn:7: host asked to throw", error.Message);
        Assert.Equal(-1, error.Code);
    }

    [Fact]
    public void The_destruct_callback_frees_the_host_object_id()
    {
        StartWith(_ => 0);
        var held = new object();
        long id = QnVm.KeepObject(held);

        FakeToqn.InvokeDestruct(id);
        // A repeated destruct of the same id must pass quietly; the id simply stays unknown.
        FakeToqn.InvokeDestruct(id);

        var error = Assert.Throws<ToQnRuntimeException>(() => QnVm.TransObject(id));
        Assert.Equal($"ILLEGAL_OBJECT_ID  {id}", error.Message);
    }

    [Fact]
    public void A_failing_function_definition_is_fatal_and_leaves_the_slot_empty()
    {
        // Starts without a registration, so the test makes the failing call itself and catches the
        // exception directly.
        AddEntryProgram();
        Start();

        // The fake answers every definition with 0; a registration without a map index shows the slot check.
        var error = Assert.Throws<QnFatalException>(() => QnVm.RegisterStaticFunction(400, "Send", 30000, 0, _ => 1));
        Assert.Contains("30000", error.Message, StringComparison.Ordinal);
    }
}

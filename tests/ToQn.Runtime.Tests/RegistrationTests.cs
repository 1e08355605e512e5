/*
 * Runs registrations the way a generated binding does and checks the library calls they make, the
 * callbacks they install and the errors they raise. RegisterCounter is the shared routine: Start
 * hands it to the machine, which runs it to define the class Counter and the enumeration Mood.
 * FakeToqn.InvokeEntry then plays the script's side by calling a function slot. The code fields of
 * the fake choose the failure: set before Start they make the start itself fail, set after it they
 * hit only a single registration.
 */
using System.Collections;
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;
using static Kiln.Tests.Shared.BindingBody;

namespace ToQn.Runtime.Tests;

/// <summary>The class and enumeration registration the registration routine drives, and its fatal errors.</summary>
public sealed class RegistrationTests : QnVmTestBase
{
    /// <summary>
    /// The value 8 differs from the member's position, 1, so the expected texts show that the value
    /// is what crosses.
    /// </summary>
    enum Mood
    {
        Calm = 0,
        Loud = 8,
    }

    /// <summary>A bound host class as a generated binding sees it.</summary>
    public sealed class Counter
    {
        public long Count { get; set; }
    }

    /// <summary>
    /// Function ids select entries in the machine's tables, so each member needs its own; 15 and
    /// 30000 are already outside the accepted range.
    /// </summary>
    const int ConstructorSlot = 20;
    const int AddSlot = 21;
    const int TotalSlot = 22;

    /// <summary>
    /// Keeps only defining, binding, setting and popping calls, in their order, so that loads and
    /// reads do not disturb the comparison.
    /// </summary>
    static List<string> Registration() => FakeToqn.Calls
        .Where(c => c.StartsWith("qn_define", StringComparison.Ordinal) || c.StartsWith("qn_make_kiln", StringComparison.Ordinal)
            || c.StartsWith("qn_finalize", StringComparison.Ordinal) || c.StartsWith("qn_pop_stack", StringComparison.Ordinal)
            || c.StartsWith("qn_set_", StringComparison.Ordinal) || c.StartsWith("qn_map_set", StringComparison.Ordinal)
            || c.StartsWith("qn_bind_type", StringComparison.Ordinal))
        .ToList();


    /// <summary>
    /// As an iterator it runs nothing when called; the definitions happen while the start steps
    /// through it.
    /// </summary>
    static IEnumerator RegisterCounter()
    {
        QnVm.BindPrimitiveType(ToQnValueType.Vector2, "/toqn/value_struct/W_Vector2.qn", "Vector2");
        QnVm.RegisterType(typeof(object), 192);
        QnVm.RegisterType(typeof(Counter), 400);
        // The one map cell is handed to the class and to each of its members, and is popped only
        // after the class has ended. Its size, 3, matches the three members.
        nint map = QnVm.ReserveMap(3);
        QnVm.BeginClassDefine(400, "/wrapper/W_Counter.qn", "Counter", 192, map);
        // The value is read from index 2: a script's Counter(5) arrives as 0 and 5, with the 5 in
        // second place.
        QnVm.RegisterConstructFunction(400, ConstructorSlot, map, argc => Binding(() =>
        {
            var counter = new Counter { Count = argc > 0 ? QnVm.GetArgLong(2) : 0 };
            QnVm.PushObject(counter);
            return 1;
        }));
        // Index 1 holds the object itself, so the first real argument is at index 2. The return
        // value counts the pushed results, here none.
        QnVm.RegisterInstanceFunction(400, "Add", AddSlot, map, (obj, argc) => Binding(() =>
        {
            QnVm.TransObject<Counter>(obj).Count += QnVm.GetArgLong(2);
            return 0;
        }));
        // A static function has no object in front, so its argument is read from index 1.
        QnVm.RegisterStaticFunction(400, "Total", TotalSlot, map, argc => Binding(() =>
        {
            QnVm.PushInt(QnVm.GetArgObject<Counter>(1).Count);
            return 1;
        }));
        QnVm.EndClassDefine(400, map);
        QnVm.PopStack(1);

        nint members = QnVm.ReserveMap(2);
        // One key cell and one value cell serve all members and are overwritten on each turn, so
        // each pair has to be put into the map before the next one is set.
        nint key = QnVm.Reserve();
        nint value = QnVm.Reserve();
        foreach (Mood mood in Enum.GetValues<Mood>())
        {
            QnVm.SetString(key, mood.ToString());
            QnVm.SetInt(value, (int)mood);
            QnVm.MapSet(members, key, value);
        }
        QnVm.DefineEnum("/wrapper/W_Mood.qn", "Mood", members);
        // Releases the three cells reserved above: the map, the key and the value.
        QnVm.PopStack(3);
        // The id comes from the return cell, which the pop leaves alone, and is recorded so that
        // later pushes of Mood carry it.
        QnVm.RegisterEnum(typeof(Mood), (short)QnVm.GetQnReturnInt());
        yield return null;
    }

    [Fact]
    public void A_registration_defines_the_class_its_members_and_the_enumeration_in_order()
    {
        AddEntryProgram();
        // Set before the start, because the registration reads the id while the start is running.
        FakeToqn.NextEnumId = 5;

        Start(RegisterCounter);

        // In the member lines the last number is 0 for the instance function and 1 for the static
        // one.
        Assert.Equal(
        [
            "qn_bind_type 128 /toqn/value_struct/W_Vector2.qn Vector2",
            "qn_define_class 400 /wrapper/W_Counter.qn Counter 192",
            "qn_make_kiln_class_constructor_function 400 20",
            "qn_make_kiln_class_function 400 Add 21 0",
            "qn_make_kiln_class_function 400 Total 22 1",
            "qn_finalize_class_define",
            "qn_pop_stack 1",
            "qn_set_string string:Calm", "qn_set_int int:0", "qn_map_set string:Calm int:0",
            "qn_set_string string:Loud", "qn_set_int int:8", "qn_map_set string:Loud int:8",
            "qn_define_enum /wrapper/W_Mood.qn Mood 2",
            "qn_pop_stack 3",
        ], Registration());
        QnVm.PushValue(Mood.Loud);
        Assert.Equal("enum5:8", FakeToqn.HostPushes[^1].ToString());
        // The id passed is 6554000, with 100 above the low 16 bits and 400 in them, and it still
        // leads to Counter.
        Assert.Same(typeof(Counter), QnVm.TypeIdToType((100L << 16) | 400));
    }

    [Fact]
    public void A_class_defined_from_the_host_is_created_and_called_from_a_script_through_the_entry_callback()
    {
        var results = new List<int>();
        // The body of main stands in for script code: it calls the slots and hands the last pushed
        // value back as its result.
        FakeToqn.AddProgram("/toqn/toqn.qn", ("close", null), ("main", call =>
        {
            // What the script does: Counter(5), c.Add(2), Counter.Total(c).
            results.Add(FakeToqn.InvokeEntry(ConstructorSlot, -1, FakeValue.Integer(0), FakeValue.Integer(5)));
            // The constructor pushed the new object last; its handle serves both as the target of
            // Add and as the argument of Total.
            FakeValue counter = FakeToqn.HostPushes[^1];
            results.Add(FakeToqn.InvokeEntry(AddSlot, counter.Int, FakeValue.KilnObject(counter.Int, 400), FakeValue.Integer(2)));
            results.Add(FakeToqn.InvokeEntry(TotalSlot, -1, counter));
            call.Result = FakeToqn.HostPushes[^1];
            return 0;
        }
        ));
        Start(RegisterCounter);

        object? total = QnVm.QnEntry!.Call("main", []);

        // The codes are the numbers of pushed results: the object, nothing, the total. The total
        // is 5 + 2 = 7.
        Assert.Equal([1, 0, 1], results);
        Assert.Equal(7L, total);
    }

    [Fact]
    public void A_binding_that_reaches_a_destroyed_engine_object_gets_the_engines_error()
    {
        var gone = new GameObject("gone");
        // The handle has to be taken before the destruction, so that the binding can still find
        // the object and the error comes from AddComponent.
        long id = QnVm.KeepObject(gone);
        EngineObject.DestroyImmediate(gone);
        AddEntryProgram();
        Start(() => RegisterOne(() => QnVm.RegisterStaticFunction(401, "AddTo", 16, 0, _ => Binding(() =>
        {
            QnVm.GetArgObject<GameObject>(1).AddComponent<Transform>();
            return 0;
        }))));

        // The exception does not leave the entry callback; the caller sees -1 and the engine's
        // message as a trace.
        Assert.Equal(-1, FakeToqn.InvokeEntry(16, -1, FakeValue.KilnObject(id, 192)));
        Assert.Equal(["(KilnError) cannot add Transform to the destroyed object gone"], FakeToqn.Traces);
    }

    /// <summary>
    /// Turns a single registration into the routine a start expects; the action runs when the
    /// machine steps the iterator, not when this is called.
    /// </summary>
    static IEnumerator RegisterOne(Action register)
    {
        register();
        yield break;
    }

    /// <summary>
    /// The message names what the failing call knows: the class id and function for members, with
    /// __new for a constructor, the class name for a class, and only the code for an enumeration or
    /// value struct.
    /// </summary>
    public static TheoryData<string, Action, string> FatalRegistrations => new()
    {
        { "static member", () => QnVm.RegisterStaticFunction(418, "Send", 30, 0, _ => 0), "ILLEGAL_CLASS_NAME\nclass id: 418\n function: Send" },
        { "instance member", () => QnVm.RegisterInstanceFunction(418, "Send", 30, 0, (_, _) => 0), "ILLEGAL_CLASS_NAME\nclass id: 418\n function: Send" },
        { "constructor", () => QnVm.RegisterConstructFunction(418, 30, 0, _ => 0), "ILLEGAL_CLASS_NAME\nclass id: 418\n function: __new" },
        { "class", () => QnVm.BeginClassDefine(418, "/wrapper/W_QnEventSystem.qn", "QnEventSystem", 192, 0), "ILLEGAL_CLASS_NAME\nclass name: QnEventSystem" },
        { "enumeration", () => QnVm.DefineEnum("/wrapper/W_Mood.qn", "Mood", QnVm.ReserveMap(0)), "ILLEGAL_CLASS_NAME " },
        { "value struct", () => QnVm.BindPrimitiveType(ToQnValueType.Color, "/toqn/value_struct/W_Color.qn", "Color"), "ILLEGAL_CLASS_NAME " },
        { "class end", () => QnVm.EndClassDefine(418, 0), "ILLEGAL_CLASS_NAME\nclass id: 418" },
    };

    [Theory]
    [MemberData(nameof(FatalRegistrations))]
    public void A_refused_definition_is_fatal_and_leaves_the_function_tables_alone(string what, Action register, string message)
    {
        AddEntryProgram();
        Start();
        // Set after the start, which would otherwise fail itself. Setting all the codes at once
        // lets one test body serve each row.
        FakeToqn.MemberCode = FakeToqn.ConstructorCode = FakeToqn.DefineClassCode = FakeToqn.DefineEnumCode = FakeToqn.BindTypeCode =
            FakeToqn.FinalizeClassCode = (int)ToQnErrorCode.ILLEGAL_CLASS_NAME;

        var error = Assert.Throws<QnFatalException>(register);

        RowAssert.Equal(message, error.Message, what);
        // The callbacks in the rows return 0, so -1 shows that slot 30 was not filled, neither for
        // static calls nor for calls on an object.
        Assert.Equal(-1, FakeToqn.InvokeEntry(30, -1));
        Assert.Equal(-1, FakeToqn.InvokeEntry(30, 1024));
    }

    [Fact]
    public void A_fatal_registration_ends_the_start()
    {
        AddEntryProgram();
        // The class itself is accepted and its first member fails, so the registration breaks off
        // halfway.
        FakeToqn.ConstructorCode = (int)ToQnErrorCode.UNLOAD_BASE;

        var error = Assert.Throws<QnFatalException>(() => Start(RegisterCounter));

        Assert.Equal("UNLOAD_BASE\nclass id: 400\n function: __new", error.Message);
        // The entry program is loaded only after the registration, so a failure there keeps it
        // from being loaded at all.
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_load_static", StringComparison.Ordinal));
        // The half-registered machine is finished, so nothing pumps it.
        Assert.Contains("qn_finish", FakeToqn.Calls);
        Assert.Equal(ToQnState.STOPPED, QnVm.State);
    }

    [Theory]
    [InlineData(30000)]
    [InlineData(15)]
    [InlineData(-1)]
    public void A_function_id_outside_the_tables_fails_before_the_library_is_told(int slot)
    {
        AddEntryProgram();
        Start();

        Assert.Throws<QnFatalException>(() => QnVm.RegisterStaticFunction(400, "Far", slot, 0, _ => 0));
        Assert.Throws<QnFatalException>(() => QnVm.RegisterConstructFunction(400, slot, 0, _ => 0));
        // The range is checked before the library call, so the library holds no function that the
        // tables lack.
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_make_kiln_class", StringComparison.Ordinal));
    }

    [Fact]
    public void An_enumeration_id_that_does_not_fit_16_bits_is_refused_not_cut()
    {
        // Cutting 70000 to 16 bits would give 4464, an id that could belong to another
        // enumeration.
        var error = Assert.Throws<QnFatalException>(() => QnVm.RegisterEnum(typeof(Mood), 70000));

        Assert.Contains("70000", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_second_id_recorded_for_an_enumeration_wins()
    {
        QnVm.RegisterEnum(typeof(Mood), 3);
        // The later record replaces the first without an error, so Calm is pushed with id 4 and
        // its value 0.
        QnVm.RegisterEnum(typeof(Mood), 4);
        QnVm.PushEnum(Mood.Calm);
        Assert.Equal("enum4:0", FakeToqn.HostPushes[^1].ToString());
    }
}

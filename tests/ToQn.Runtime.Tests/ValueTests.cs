/*
 * Follows values across the border between host and script in both directions, using a fake
 * library that records pushes and calls. StartWithProbe installs an entry program whose probe
 * function notes its arguments and returns a chosen cell, and Probe fetches that function for the
 * test to call. Tests that only push skip the start and read FakeToqn.HostPushes directly. The
 * later ones cover failing calls, missing functions, the object name and argument reads inside a
 * registered host function.
 */
using KilnEngine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>Scalar and text values both ways, script calls and the script-handle wrappers, through the fake.</summary>
public sealed class ValueTests : QnVmTestBase
{
    /// <summary>
    /// Adds the entry program before Start, since QnEntry and its functions come from it. The
    /// returned list is live: each later call of probe appends to it, so read it after calling.
    /// Without an answer, probe returns nil.
    /// </summary>
    static List<FakeCall> StartWithProbe(Func<FakeCall, FakeValue>? answer = null)
    {
        var calls = new List<FakeCall>();
        FakeToqn.AddProgram("/toqn/toqn.qn", ("close", null), ("probe", c =>
        {
            calls.Add(c);
            c.Result = answer?.Invoke(c) ?? FakeValue.Nil;
            return 0;
        }
        ));
        Start();
        return calls;
    }

    /// <summary>
    /// Looked up on each use through the current QnEntry, so StartWithProbe must have run first.
    /// </summary>
    static QnFunction Probe => QnVm.QnEntry!.GetFunction("probe")!;

    /// <summary>
    /// The float 0.1f is widened to a double, which exposes its rounding as 0.10000000149011612.
    /// The uint maximum stays positive because script integers have 64 bits.
    /// </summary>
    public static TheoryData<object?, string> Pushes => new()
    {
        { null, "nil" },
        { true, "bool:1" },
        { 'A', "int:65" },
        { -1, "int:-1" },
        { 5L, "int:5" },
        { (nint)7, "int:7" },
        { "中文", "string:中文" },
        { 0.1f, "real:0.10000000149011612" },
        { 2.5, "real:2.5" },
        { 4294967295u, "int:4294967295" },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_host_value_is_pushed_by_its_run_time_type(object? value, string pushed)
    {
        QnVm.PushValue(value);
        Assert.Equal(pushed, Assert.Single(FakeToqn.HostPushes).ToString());
    }

    enum Wide : ulong
    {
        /// <summary>
        /// ulong.MaxValue has all 64 bits set, which read as a signed 64-bit integer is -1; the
        /// push must reinterpret it and not overflow.
        /// </summary>
        Top = ulong.MaxValue,
    }

    [Fact]
    public void An_enumeration_value_is_pushed_as_its_recorded_enumeration_or_else_as_its_number()
    {
        QnVm.PushValue(DayOfWeek.Wednesday);
        QnVm.PushValue(Wide.Top);
        // The order matters: the same Wednesday goes out as int:3 before this line and as enum7:3
        // after it.
        QnVm.RegisterEnum(typeof(DayOfWeek), 7);
        QnVm.PushValue(DayOfWeek.Wednesday);
        QnVm.PushEnum(DayOfWeek.Friday);

        Assert.Equal(["int:3", "int:-1", "enum7:3", "enum7:5"], FakeToqn.HostPushes.Select(p => p.ToString()));
    }

    [Fact]
    public void A_host_object_keeps_one_handle_and_takes_the_class_id_of_its_nearest_registered_base()
    {
        // InvalidOperationException derives from SystemException, which derives from Exception, so
        // the search climbs two steps to reach id 300.
        QnVm.RegisterType(typeof(Exception), 300);
        var error = new InvalidOperationException();

        QnVm.PushValue(error);
        // The static type is object here, yet the class id is still 300, so the run-time type
        // decides. The repeated 1024 shows that the handle is reused.
        QnVm.PushValue<object>(error);

        Assert.Equal(["kiln:1024:300", "kiln:1024:300"], FakeToqn.HostPushes.Select(p => p.ToString()));
    }

    [Fact]
    public void Call_with_values_pushes_the_last_first_and_passes_the_count()
    {
        List<FakeCall> calls = StartWithProbe();
        // Drops what the start pushed, so that the list holds only the arguments of the calls
        // below.
        FakeToqn.HostPushes.Clear();

        Probe.Call([1, "two", true]);
        Probe.Call([]);

        // Pushing runs from the last argument to the first, true, "two", 1, and the script then
        // sees them in written order, as the next check shows. The empty call adds nothing here.
        Assert.Equal(["bool:1", "string:two", "int:1"], FakeToqn.HostPushes.Select(p => p.ToString()));
        Assert.Equal([FakeValue.Integer(1), FakeValue.String("two"), FakeValue.Bool(true)], calls[0].Args);
        Assert.Contains("qn_call probe 3", FakeToqn.Calls);
        Assert.Contains("qn_call probe 0", FakeToqn.Calls);
    }

    [Fact]
    public void Call_with_two_typed_arguments_pushes_the_second_first()
    {
        List<FakeCall> calls = StartWithProbe();
        FakeToqn.HostPushes.Clear();

        Probe.Call(7, "text");

        // The typed overload must keep the same reversed order as the one taking an array, or the
        // script would get its arguments swapped.
        Assert.Equal(["string:text", "int:7"], FakeToqn.HostPushes.Select(p => p.ToString()));
        Assert.Equal([FakeValue.Integer(7), FakeValue.String("text")], calls[0].Args);
    }

    /// <summary>
    /// Integers come back as long whatever width was sent. Nil and void both become null, and a
    /// bool cell holding 2 becomes false.
    /// </summary>
    public static TheoryData<FakeValue, object?> Results => new()
    {
        { FakeValue.Nil, null },
        { new FakeValue((long)ToQnValueType.TVOID), null },
        { FakeValue.Integer(7), 7L },
        { FakeValue.Real64(2.5), 2.5 },
        { FakeValue.Bool(true), true },
        { new FakeValue((long)ToQnValueType.BOOL, Int: 2), false },
        { FakeValue.String("你好"), "你好" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_script_result_converts_to_its_host_value(FakeValue result, object? expected)
    {
        StartWithProbe(_ => result);
        Assert.Equal(expected, Probe.Call());
    }

    [Fact]
    public void Script_functions_and_objects_come_back_as_their_one_registered_wrapper()
    {
        // The lambda runs only when probe is called, after Start has set QnEntry; evaluated
        // earlier, it would have no entry object to ask.
        StartWithProbe(_ => FakeValue.Function(QnVm.QnEntry!.GetFunction("close")!.Ptr));

        Assert.Same(QnVm.QnEntry!.GetFunction("close"), Probe.Call());
        Assert.Same(QnVm.QnEntry, QnVm.PtrToQnObject(QnVm.QnEntry!.Ptr));
    }

    /// <summary>
    /// The last word has the low 16 bits of an integer, 2, but also kind bits above them. The
    /// conversion has to look at the whole word, or it would take this for a plain integer.
    /// </summary>
    [Theory]
    [InlineData((long)ToQnValueType.ARRAY)]
    [InlineData((long)ToQnValueType.MAPPING)]
    [InlineData((long)ToQnValueType.Vector3Int)]
    [InlineData((253L << 16) | 2)]
    public void A_value_kind_the_host_does_not_convert_is_refused(long word)
    {
        StartWithProbe(_ => new FakeValue(word));
        var error = Assert.Throws<ToQnRuntimeException>(() => Probe.Call());
        Assert.Equal("NOT_SUPPORT_VALUE_TYPE", error.Message);
    }

    /// <summary>
    /// The cells hold doubles and the host structs hold floats, so the values are chosen to survive
    /// narrowing exactly.
    /// </summary>
    public static TheoryData<FakeValue, object> StructResults => new()
    {
        { FakeValue.Struct(ToQnValueType.Vector2, 1.5, -2), new Vector2(1.5f, -2f) },
        { FakeValue.Struct(ToQnValueType.Vector3, 1, 2, 3), new Vector3(1, 2, 3) },
        { FakeValue.Struct(ToQnValueType.Vector4, 1, 2, 3, 4), new Vector4(1, 2, 3, 4) },
        { FakeValue.Struct(ToQnValueType.Color, 0.25, 0.5, 0.75, 1), new Color(0.25f, 0.5f, 0.75f, 1f) },
        { FakeValue.Struct(ToQnValueType.Quaternion, 0, 0, 0, 1), new Quaternion(0, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(StructResults))]
    public void A_value_struct_result_arrives_as_the_boxed_struct(FakeValue result, object expected)
    {
        StartWithProbe(_ => result);
        Assert.Equal(expected, Probe.Call());
    }

    /// <summary>
    /// Rect has no script struct kind, so it is boxed and kept as a host object: handle 1024 and
    /// class id 65535.
    /// </summary>
    public static TheoryData<object, string> StructPushes => new()
    {
        { new Vector2(1, 2), "Vector2(1, 2)" },
        { new Vector2Int(1, -2), "Vector2Int(1, -2)" },
        { new Vector3(1, 2, 3), "Vector3(1, 2, 3)" },
        { new Vector3Int(4, 5, 6), "Vector3Int(4, 5, 6)" },
        { new Vector4(1, 2, 3, 4), "Vector4(1, 2, 3, 4)" },
        { new Color(1, 0, 0, 0.5f), "Color(1, 0, 0, 0.5)" },
        { new Quaternion(0, 0, 0, 1), "Quaternion(0, 0, 0, 1)" },
        { new Rect(0, 0, 1, 1), "kiln:1024:65535" },
    };

    [Theory]
    [MemberData(nameof(StructPushes))]
    public void A_value_struct_is_pushed_by_value_and_any_other_struct_as_a_fresh_box(object value, string pushed)
    {
        QnVm.PushValue(value);
        Assert.Equal(pushed, Assert.Single(FakeToqn.HostPushes).ToString());
    }

    [Fact]
    public void A_destroyed_engine_object_is_pushed_as_nil_without_a_handle()
    {
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);

        QnVm.PushValue(go);

        Assert.Equal("nil", Assert.Single(FakeToqn.HostPushes).ToString());
        // The C# reference is still not null after DestroyImmediate, so the push has to ask for
        // the destroyed state. -1 means the table has no handle for the object.
        Assert.Equal(-1, QnVm.Handles.GetRefId(go));
    }

    [Fact]
    public void A_host_object_result_is_the_object_under_its_id()
    {
        var held = new object();
        // Kept before the start, and the id must still lead to the same object when the result
        // arrives.
        long id = QnVm.KeepObject(held);
        StartWithProbe(_ => FakeValue.KilnObject(id, 192));

        Assert.Same(held, Probe.Call());
    }

    [Fact]
    public void A_failing_call_raises_its_code_with_the_librarys_last_error()
    {
        // The function returns the error code as its call result and sets no value, which is how
        // the fake makes a call fail.
        FakeToqn.AddProgram("/toqn/toqn.qn", ("close", null), ("broken", _ => (int)ToQnErrorCode.FUNCTION_NOT_FOUND));
        Start();
        FakeToqn.LastError = "boot.qn:2: no such function";
        QnFunction broken = QnVm.QnEntry!.GetFunction("broken")!;

        // The message is the code's name, a space and the last error. That text is set once, and
        // the second failure, through CallQnNoRet, ends after the space.
        Assert.Equal("FUNCTION_NOT_FOUND boot.qn:2: no such function",
            Assert.Throws<QnRuntimeException>(() => broken.Call()).Message);
        Assert.Equal("FUNCTION_NOT_FOUND ",
            Assert.Throws<QnRuntimeException>(() => QnVm.CallQnNoRet(broken, 0)).Message);
    }

    [Fact]
    public void A_missing_function_is_looked_up_once_and_stays_missing_for_the_wrappers_life()
    {
        StartWithProbe();
        QnObject entry = QnVm.QnEntry!;

        Assert.Null(entry.GetFunction("absent"));
        Assert.Null(entry.GetFunction("absent"));

        // The two lookups reach the library once, so the null is remembered too. A function that
        // appears later stays unseen by the same wrapper.
        Assert.Single(FakeToqn.Calls, "qn_make_function absent");
    }

    [Fact]
    public void Calling_a_missing_function_names_it_and_the_object()
    {
        StartWithProbe();

        var error = Assert.Throws<ToQnRuntimeException>(() => QnVm.QnEntry!.Call("absent", []));
        // The message ends after "in " because this entry program has no name function and the
        // object's name comes out empty.
        Assert.Equal("absent not found in ", error.Message);

        // MakeFunction raises an error where GetFunction returns null, so its callers need no null
        // check but must expect the exception.
        var make = Assert.Throws<ToQnRuntimeException>(() => QnVm.MakeFunction(QnVm.QnEntry!, "absent"));
        Assert.Equal($"FUNCTION_NOT_FOUND during make function QnObject:ptr:{QnVm.QnEntry!.Ptr} absent", make.Message);
    }

    [Fact]
    public void An_object_name_comes_from_its_own_name_function_once()
    {
        FakeToqn.AddProgram("/toqn/toqn.qn", ("close", null), ("name", c => { c.Result = FakeValue.String("toqn"); return 0; }));
        Start();

        Assert.Equal("toqn", QnVm.QnEntry!.Name);
        Assert.Equal("toqn", QnVm.QnEntry!.Name);
        // Name is read twice above but the script runs once, so a name that changes later would
        // not show.
        Assert.Single(FakeToqn.Calls, "qn_call name 0");
    }

    [Fact]
    public void Argument_reads_refuse_an_integer_their_width_cannot_hold()
    {
        // The starting values differ from the expected ones, true for the bool included, so the
        // test fails if the body never runs.
        string? seen = null;
        string? seenUnsigned = null;
        long seenLong = 0;
        bool seenBool = true;
        string? seenText = null;
        AddEntryProgram();
        Start(() => RegisterProbe(_ =>
        {
            // Caught inside the body, so that the host call goes on to the remaining reads and
            // returns 0.
            seen = Assert.Throws<ToQnRuntimeException>(() => QnVm.GetArgInt(1)).Message;
            seenUnsigned = Assert.Throws<ToQnRuntimeException>(() => QnVm.GetArgUint(1)).Message;
            seenLong = QnVm.GetArgLong(1);
            seenBool = QnVm.GetArgBool(2);
            seenText = QnVm.GetArgString(3);
            return 0;
        }));

        // The 16 is the number RegisterProbe passes as its third argument, and both must agree for
        // the body to run. The first cell is 2^32 + 5 = 4294967301, too wide for int and uint but
        // fine for long.
        FakeToqn.InvokeEntry(16, -1, FakeValue.Integer((1L << 32) + 5), new FakeValue((long)ToQnValueType.BOOL, Int: 2), FakeValue.String("路径"));

        Assert.Equal(("Arguments mismatch, 4294967301 does not fit a 32-bit integer", "Arguments mismatch, 4294967301 does not fit a 32-bit unsigned integer", (1L << 32) + 5, false, "路径"),
            (seen, seenUnsigned, seenLong, seenBool, seenText));
    }

    /// <summary>
    /// As an iterator it registers nothing when called; the registration runs only once the start
    /// advances the enumerator. The yield break makes it an iterator without yielding a step.
    /// </summary>
    static System.Collections.IEnumerator RegisterProbe(ToQnApi.KilnImplStaticFunc body)
    {
        QnVm.RegisterStaticFunction(400, "Probe", 16, 0, body);
        yield break;
    }
}

/*
 * Checks how QnFunction calls a script function, against a fake library that records what the host
 * does. StartProbe installs a script function named probe, which stores each call in _calls and
 * answers with _answer and _code. The tests then compare the order of pushes, the arguments
 * received, the converted result, the error text and the stack depth. The tables run the same
 * check over many overloads, so a new overload needs a row in each table that applies to it.
 */
using Kiln.Tests.Shared;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>Calls into script functions: argument order, counts, results, refusals and their messages.</summary>
public sealed class CallTests : QnVmTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the list starts empty and holds only the
    /// calls of that case.
    /// </summary>
    readonly List<FakeCall> _calls = new();
    /// <summary>
    /// Like _code, this is read when probe runs and not when it is installed, so a test can change
    /// it between two calls.
    /// </summary>
    FakeValue _answer = FakeValue.Nil;
    int _code;

    /// <summary>
    /// Must run before a test touches the wrapper: it installs the entry program, starts the
    /// machine and fetches probe from the entry object.
    /// </summary>
    QnFunction StartProbe()
    {
        FakeToqn.AddProgram("/toqn/toqn.qn", ("close", null), ("probe", c =>
        {
            _calls.Add(c);
            c.Result = _answer;
            return _code;
        }
        ));
        Start();
        QnFunction probe = QnVm.QnEntry!.GetFunction("probe")!;
        // Drops what was pushed before this point, so that HostPushes holds only the pushes of the
        // call under test.
        FakeToqn.HostPushes.Clear();
        return probe;
    }

    static string Args(FakeCall call) => string.Join(", ", call.Args);

    /// <summary>
    /// Each row holds a label, the call, the pushes in the order the host made them and the
    /// arguments as the script receives them. Call([1, "two", true]) pushes true, "two", 1, and the
    /// script sees 1, "two", true; the fake writes true as bool:1.
    /// </summary>
    public static TheoryData<string, Action<QnFunction>, string, string> CallFamilies => new()
    {
        { "Call()", f => f.Call(), "", "" },
        { "Call(bool)", f => f.Call(true), "bool:1", "bool:1" },
        { "Call(float)", f => f.Call(2.5f), "real:2.5", "real:2.5" },
        { "Call(int)", f => f.Call(-3), "int:-3", "int:-3" },
        { "Call(string)", f => f.Call("s"), "string:s", "string:s" },
        { "Call(values)", f => f.Call([1, "two", true]), "bool:1, string:two, int:1", "int:1, string:two, bool:1" },
        { "Call(empty values)", f => f.Call([]), "", "" },
        { "Call<T1>", f => f.Call(4L), "int:4", "int:4" },
        { "Call<T1, T2>", f => f.Call(7, "text"), "string:text, int:7", "int:7, string:text" },
        { "Call<T1, T2, T3>", f => f.Call(1, 2.5, "c"), "string:c, real:2.5, int:1", "int:1, real:2.5, string:c" },
        { "Call<T1, T2, T3, T4>", f => f.Call(1, 2, 3, 4), "int:4, int:3, int:2, int:1", "int:1, int:2, int:3, int:4" },
        { "Callx0", f => f.Callx0(), "", "" },
        { "Callx1", f => f.Callx1("a"), "string:a", "string:a" },
        { "Callx2", f => f.Callx2(7, "text"), "string:text, int:7", "int:7, string:text" },
        { "Callx12", f => f.Callx12(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12),
            "int:12, int:11, int:10, int:9, int:8, int:7, int:6, int:5, int:4, int:3, int:2, int:1",
            "int:1, int:2, int:3, int:4, int:5, int:6, int:7, int:8, int:9, int:10, int:11, int:12" },
    };

    [Theory]
    [MemberData(nameof(CallFamilies))]
    public void Every_call_pushes_last_first_so_the_script_receives_declaration_order(string family, Action<QnFunction> call, string pushed, string received)
    {
        QnFunction probe = StartProbe();

        call(probe);

        RowAssert.Equal(pushed, string.Join(", ", FakeToqn.HostPushes), family);
        RowAssert.Equal(received, Args(Assert.Single(_calls)), family);
        // The argument count given to the library must match the arguments received: Callx12 has
        // to log "qn_call probe 12".
        Assert.Contains($"qn_call probe {_calls[0].Args.Count}", FakeToqn.Calls);
    }

    /// <summary>
    /// 4294967297 is 2^32 + 1, so Call returns it whole as a long while IntCall keeps only the low
    /// 32 bits, which are 1. The real 0.1 becomes the float nearest to it.
    /// </summary>
    public static TheoryData<string, FakeValue, Func<QnFunction, object?>, object?> Results => new()
    {
        { "Call converts", FakeValue.Integer(4294967297), f => f.Call(), 4294967297L },
        { "IntCall keeps the low 32 bits", FakeValue.Integer(4294967297), f => f.IntCall([]), 1 },
        { "FloatCall narrows", FakeValue.Real64(0.1), f => f.FloatCall([]), 0.1f },
        { "StringCall", FakeValue.String("s"), f => f.StringCall([]), "s" },
        { "StringCall of nil", FakeValue.Nil, f => f.StringCall([]), null },
        { "CallInt reads the return cell", FakeValue.Integer(-2), f => f.CallInt(), -2 },
        { "CallFloat reads the return cell", FakeValue.Real64(0.1), f => f.CallFloat(), 0.1f },
        { "CallString reads the return cell", FakeValue.String("文"), f => f.CallString(), "文" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_result_is_narrowed_as_the_reader_asks(string reader, FakeValue answer, Func<QnFunction, object?> call, object? expected)
    {
        QnFunction probe = StartProbe();
        _answer = answer;
        RowAssert.Equal(expected, call(probe), reader);
    }

    [Fact]
    public void A_typed_reader_of_the_wrong_kind_fails_as_the_platform_does()
    {
        QnFunction probe = StartProbe();
        // The answer is still nil here. Unboxing null to a value type throws
        // NullReferenceException, while a value of the wrong kind throws InvalidCastException.
        // StringCall is left out of the nil case because it returns null there.
        Assert.Throws<NullReferenceException>(() => probe.IntCall([]));
        Assert.Throws<NullReferenceException>(() => probe.FloatCall([]));
        _answer = FakeValue.String("x");
        Assert.Throws<InvalidCastException>(() => probe.IntCall([]));
        _answer = FakeValue.Integer(1);
        Assert.Throws<InvalidCastException>(() => probe.StringCall([]));
    }

    [Fact]
    public void A_failed_call_carries_the_librarys_text_only_when_it_reads_the_result()
    {
        QnFunction probe = StartProbe();
        _code = (int)ToQnErrorCode.FUNCTION_NOT_FOUND;
        FakeToqn.LastError = "main.qn:3: boom";

        // The message is the name of the code, a space and the library's last error. CallInt and
        // Callx1 do not fetch that error, so their messages end after the space.
        Assert.Equal("FUNCTION_NOT_FOUND main.qn:3: boom", Assert.Throws<QnRuntimeException>(() => probe.Call(1)).Message);
        Assert.Equal("FUNCTION_NOT_FOUND ", Assert.Throws<QnRuntimeException>(() => probe.CallInt()).Message);
        Assert.Equal("FUNCTION_NOT_FOUND ", Assert.Throws<QnRuntimeException>(() => probe.Callx1(1)).Message);
        // A code without a name in the enum appears as its number.
        _code = -2960;
        Assert.Equal("-2960 main.qn:3: boom", Assert.Throws<QnRuntimeException>(() => probe.Call()).Message);
        // For UNKNOWN_EXCEPTION the library's text also takes the place of the name, so it appears
        // twice; with no text at all the message is empty, without even the space.
        _code = (int)ToQnErrorCode.UNKNOWN_EXCEPTION;
        Assert.Equal("main.qn:3: boom main.qn:3: boom", Assert.Throws<QnRuntimeException>(() => probe.Call()).Message);
        FakeToqn.LastError = null;
        Assert.Equal("", Assert.Throws<QnRuntimeException>(() => probe.Call()).Message);
    }

    /// <summary>
    /// The refusal has to hold in each way of calling, with and without arguments or a typed
    /// result.
    /// </summary>
    public static TheoryData<string, Action<QnFunction>> EveryOverload => new()
    {
        { "Call()", f => f.Call() },
        { "Call(bool)", f => f.Call(true) },
        { "Call(float)", f => f.Call(1f) },
        { "Call(int)", f => f.Call(1) },
        { "Call(string)", f => f.Call("s") },
        { "Call(values)", f => f.Call([1, 2, 3]) },
        { "Call<T1>", f => f.Call(1L) },
        { "Call<T1, T2>", f => f.Call(1, "s") },
        { "Call<T1, T2, T3>", f => f.Call(1, 2, 3) },
        { "Call<T1, T2, T3, T4>", f => f.Call(1, 2, 3, 4) },
        { "IntCall", f => f.IntCall([1]) },
        { "FloatCall", f => f.FloatCall([1]) },
        { "StringCall", f => f.StringCall([1]) },
        { "CallInt", f => f.CallInt() },
        { "CallFloat", f => f.CallFloat() },
        { "CallString", f => f.CallString() },
        { "Callx0", f => f.Callx0() },
        { "Callx3", f => f.Callx3(1, 2, 3) },
        { "Callx12", f => f.Callx12(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12) },
    };

    [Theory]
    [MemberData(nameof(EveryOverload))]
    public void A_wrapper_kept_across_a_reset_is_refused_by_every_overload_before_anything_is_pushed(string overload, Action<QnFunction> call)
    {
        QnFunction probe = StartProbe();
        QnVm.ResetCallback = () => { };
        FakeToqn.InvokeEntry((int)SpecialMethod.RESET, -1);
        // The depth is taken after the reset, so the comparison covers the refused call alone.
        int depth = FakeToqn.Stack.Count;

        Assert.Throws<QnRefNotFoundException>(() => call(probe));

        RowAssert.Equal(depth, FakeToqn.Stack.Count, overload);
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_call", StringComparison.Ordinal));
    }

    /// <summary>
    /// Arguments are pushed last to first, so a bad first argument fails when the others are
    /// already on the stack. In Call([ulong.MaxValue, 1, 2]) the 2 and the 1 are pushed before the
    /// failure and must be taken back.
    /// </summary>
    public static TheoryData<string, Action<QnFunction>> FailingFirstArgument => new()
    {
        { "Call(values), a too large unsigned value", f => f.Call([ulong.MaxValue, 1, 2]) },
        { "Call<T1, T2>, a too large unsigned value", f => f.Call(ulong.MaxValue, 1) },
        { "Call<T1, T2, T3>, a wrapper never registered", f => f.Call(new QnFunction(987654), 1, 2) },
        { "Call<T1, T2, T3, T4>, a too large unsigned value", f => f.Call(ulong.MaxValue, 1, 2, 3) },
        { "Callx2, a too large unsigned value", f => f.Callx2(ulong.MaxValue, 1) },
        { "Callx12, a wrapper never registered", f => f.Callx12(new QnFunction(987654), 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12) },
    };

    [Theory]
    [MemberData(nameof(FailingFirstArgument))]
    public void An_argument_that_cannot_be_pushed_takes_the_ones_pushed_before_it_back(string call, Action<QnFunction> fails)
    {
        QnFunction probe = StartProbe();
        int depth = FakeToqn.Stack.Count;

        // Any exception type is accepted, because the rows mix two kinds of failure: an integer
        // out of range and an unregistered wrapper.
        Assert.ThrowsAny<Exception>(() => fails(probe));

        RowAssert.Equal(depth, FakeToqn.Stack.Count, call);
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_call", StringComparison.Ordinal));
    }

    [Fact]
    public void More_arguments_than_one_call_carries_are_refused_before_anything_is_pushed()
    {
        QnFunction probe = StartProbe();
        int depth = FakeToqn.Stack.Count;

        // 32768 is one above the largest count a short can hold.
        var error = Assert.Throws<ToQnRuntimeException>(() => probe.Call(new object?[short.MaxValue + 1]));

        Assert.Equal("A script call carries at most 32767 arguments, not 32768", error.Message);
        Assert.Equal(depth, FakeToqn.Stack.Count);
        // An equal depth alone would also fit pushes that were undone; the empty list shows that
        // none were made.
        Assert.Empty(FakeToqn.HostPushes);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_bound_callback_calls_the_function_with_its_arguments_in_order_and_drops_the_result()
    {
        QnFunction probe = StartProbe();
        _answer = FakeValue.Integer(9);

        var callback = (Action<int, string>)probe.ConvertToDelegate(typeof(Action<int, string>));
        callback(7, "a");
        ((Action)probe.ConvertToDelegate(typeof(Action)))();

        // The answer 9 is dropped, since an Action returns nothing. The second entry is empty
        // because the plain Action passes no arguments.
        Assert.Equal(["int:7, string:a", ""], _calls.Select(Args));
    }

    /// <summary>
    /// The second type has 13 parameters, one more than the limit. Func&lt;int&gt; is refused
    /// because a bound callback has no result to give.
    /// </summary>
    [Theory]
    [InlineData(typeof(Func<int>))]
    [InlineData(typeof(Action<int, int, int, int, int, int, int, int, int, int, int, int, int>))]
    public void A_callback_type_with_a_result_or_more_than_12_parameters_cannot_be_bound(Type type)
    {
        QnFunction probe = StartProbe();
        Assert.Throws<ArgumentException>(() => probe.ConvertToDelegate(type));
    }
}

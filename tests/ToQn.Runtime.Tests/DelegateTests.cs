/*
 * Checks the path from a script function handle to a typed host callback. GetArgDelegate looks for
 * a live callback of the function and otherwise asks DelegateFactory, here TestDelegateFactory,
 * which builds a proxy by type id and counts each request in Made. The tests use that count and
 * reference equality to tell a cached callback from a new one. Several depend on what the garbage
 * collector can still reach, so where a callback is held or dropped matters.
 */
using System.Runtime.CompilerServices;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Callbacks;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>Host callbacks made from script functions, their cache, and the host-callback classes' contract.</summary>
public sealed class DelegateTests : QnVmTestBase
{
    /// <summary>
    /// Nested in the test class to show that the refusal message joins the two names with a dot,
    /// where reflection's full name has a plus sign.
    /// </summary>
    public delegate void Loaded(object? asset);

    readonly List<string> _received = new();

    public DelegateTests()
    {
        // Made is static and outlives the test instance, so the count has to restart here.
        TestDelegateFactory.Made = 0;
        DelegateFactory = TestDelegateFactory.Create;
    }

    /// <summary>
    /// Registers a script function that writes its arguments, as the fake prints them, to _received
    /// as one line per call.
    /// </summary>
    nint ScriptFunction() => FakeToqn.AddFunction("listener", call =>
    {
        _received.Add(string.Join(", ", call.Args));
        return 0;
    });

    static TDelegate? Convert<TDelegate>(nint function, int typeId)
        where TDelegate : Delegate => Read(() => QnVm.GetArgDelegate<TDelegate>(1, typeId), FakeValue.Function(function));

    [Fact]
    public void The_same_function_gives_the_same_callback_while_it_lives()
    {
        nint function = ScriptFunction();

        Action<int> first = Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID)!;
        Action<int> second = Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID)!;

        Assert.Same(first, second);
        // One request for two conversions: the second was answered from the cache.
        Assert.Equal(1, TestDelegateFactory.Made);
    }

    [Fact]
    public void Each_host_callback_class_calls_its_function_with_the_callbacks_arguments_in_order()
    {
        nint function = ScriptFunction();
        var held = new object();

        // Every conversion gets a function of its own, because a function with a live callback of
        // one type cannot be converted to another.
        Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID)!(5);
        Convert<Action<int, string>>(ScriptFunction(), W_Action_Int32_String.BIND_TYPE_ID)!(7, "text");
        Convert<Action<object?>>(ScriptFunction(), W_Action_Object.BIND_TYPE_ID)!(held);

        // The object reaches the script as a kept host object, printed with the id the handle
        // table gives it.
        Assert.Equal(["int:5", "int:7, string:text", $"kiln:{QnVm.Handles.GetRefId(held)}:65535"], _received);
    }

    /// <summary>
    /// Must not be inlined: the reference to the callback has to end with this frame, or the caller
    /// could keep it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ConvertAndDrop(nint function) => Assert.NotNull(Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID));

    [Fact]
    public void A_collected_callback_is_made_again()
    {
        nint function = ScriptFunction();
        ConvertAndDrop(function);
        // The second collection reclaims objects whose finalizers ran after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.NotNull(Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID));
        Assert.Equal(2, TestDelegateFactory.Made);
    }

    [Fact]
    public void A_function_converted_for_a_second_callback_type_while_the_first_lives_is_an_invalid_cast()
    {
        nint function = ScriptFunction();
        Action<int> first = Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID)!;

        Assert.Throws<InvalidCastException>(() => Convert<Action<int, string>>(function, W_Action_Int32_String.BIND_TYPE_ID));
        // Without this the runtime may treat first as dead before the second conversion, and a
        // collected callback would leave nothing to clash with.
        GC.KeepAlive(first);
    }

    [Fact]
    public void A_nil_argument_gives_no_callback_and_asks_no_factory()
    {
        Assert.Null(Read(() => QnVm.GetArgDelegate<Action<int>>(1, W_Action_Int32.BIND_TYPE_ID), FakeValue.Nil));
        Assert.Equal(0, TestDelegateFactory.Made);
    }

    [Fact]
    public void An_id_the_factory_does_not_know_gives_null()
    {
        Assert.Null(Convert<Action<int>>(ScriptFunction(), 999));
        // The factory was asked once and its null was passed on, unlike nil, where it is not
        // asked.
        Assert.Equal(1, TestDelegateFactory.Made);
    }

    /// <summary>
    /// The id passed is -1. Action&lt;int, string&gt; is refused here although it converts with its
    /// own id, so the id decides, not the callback type.
    /// </summary>
    [Theory]
    [InlineData(typeof(Action), "TYPE_NOT_EXPORTED : System.Action")]
    [InlineData(typeof(Loaded), "TYPE_NOT_EXPORTED : ToQn.Runtime.Tests.DelegateTests.Loaded")]
    [InlineData(typeof(Action<int, string>), "TYPE_NOT_EXPORTED : System.Action<System.Int32,System.String>")]
    public void A_callback_type_without_a_host_callback_class_is_refused_before_the_argument_is_read(Type type, string message)
    {
        // The type is known only at run time, hence the reflection call, which wraps the refusal
        // in a TargetInvocationException. The index is cast because reflection does not narrow an
        // int to short.
        var method = typeof(QnVm).GetMethod(nameof(QnVm.GetArgDelegate))!.MakeGenericMethod(type);
        // Emptied so that the last check sees only this call: no native call means the argument
        // was not touched.
        FakeToqn.Calls.Clear();

        var error = Assert.Throws<System.Reflection.TargetInvocationException>(() => method.Invoke(null, [(short)1, -1]));

        Assert.Equal(message, Assert.IsType<ToQnRuntimeException>(error.InnerException).Message);
        Assert.Empty(FakeToqn.Calls);
    }

    [Fact]
    public void The_cache_does_not_survive_a_reset_and_an_old_callback_is_refused()
    {
        nint function = ScriptFunction();
        Action<int> before = Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID)!;
        QnVm.ResetCallback = () => { };
        // The slot call only starts the reset, and Loop then lets the machine move on before the
        // function is converted again.
        FakeToqn.InvokeEntry((int)SpecialMethod.RESET, -1);
        QnVm.Loop();

        Action<int> after = Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID)!;

        Assert.NotSame(before, after);
        // The old callback is still reachable, so its refusal and the new instance come from the
        // reset, not from a collection.
        Assert.Throws<QnRefNotFoundException>(() => before(1));
        after(2);
        Assert.Equal(["int:2"], _received);
    }

    [Fact]
    public void A_released_handle_leaves_the_cache()
    {
        nint function = ScriptFunction();
        Action<int> first = Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID)!;

        FakeToqn.InvokeEntry((int)SpecialMethod.CLEAR_UN_AVAILABLE_REF, -1, FakeValue.Integer(function));

        // first is still in use as an argument here, so a different callback means that the
        // release removed the entry.
        Assert.NotSame(first, Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID));
    }

    [Fact]
    public void A_proxy_keeps_its_function_registered_while_its_callback_lives()
    {
        nint function = ScriptFunction();
        Action<int> callback = Convert<Action<int>>(function, W_Action_Int32.BIND_TYPE_ID)!;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Using the callback after the collections keeps it reachable through them, and with it
        // the proxy that is its target and the function the proxy holds.
        callback(3);
        // Gives the machine a turn in which it could send out pending frees, so the check for
        // qn_free means something.
        QnVm.Loop();

        Assert.Equal(["int:3"], _received);
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_free", StringComparison.Ordinal));
    }
}

/*
 * Tests the reflection wrapper around one method or constructor: its argument bounds, its matching
 * by argument types and its call with script-side values. Most tests wrap a member of
 * OverloadSubjects through Of, then read its properties, call IsMatch, or call Invoke and compare
 * the result. IsMatch and Invoke are tested apart and do not agree in every case, since Invoke
 * accepts an empty parameter array that IsMatch refuses. The last tests cover script callbacks and
 * the proxy base class.
 */
using System.Reflection;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

public sealed class OverloadMethodTests : QnVmTestBase
{
    /// <summary>
    /// Looks the member up by name alone, which works while the fixture has one public method of
    /// that name.
    /// </summary>
    static OverloadMethod Of(string name) => new(typeof(OverloadSubjects).GetMethod(name)!);

    static readonly OverloadMethod Zoom = new(typeof(CameraExtensions).GetMethod(nameof(CameraExtensions.Zoom))!);

    /// <summary>
    /// A parameter array counts as one required argument in the minimum, so Rest needs 2 and Sum
    /// needs 1, and it lifts the reported maximum to 127. Trailing defaults lower only the minimum:
    /// Defaults has three parameters but needs one.
    /// </summary>
    [Theory]
    [InlineData(nameof(OverloadSubjects.Defaults), 1, 3)]
    [InlineData(nameof(OverloadSubjects.Pair), 1, 2)]
    [InlineData(nameof(OverloadSubjects.Rest), 2, 127)]
    [InlineData(nameof(OverloadSubjects.Sum), 1, 127)]
    [InlineData(nameof(OverloadSubjects.Nothing), 0, 0)]
    public void The_argument_count_bounds_count_trailing_defaults_and_parameter_arrays(string method, int min, int max)
    {
        OverloadMethod overload = Of(method);

        Assert.Equal(min, overload.MIN_ARG_NUM);
        Assert.Equal(max, overload.MAX_ARG_NUM);
    }

    [Fact]
    public void IsMatch_checks_the_count_then_each_argument_up_to_the_parameter_array()
    {
        OverloadMethod defaults = Of(nameof(OverloadSubjects.Defaults));
        Assert.False(defaults.IsMatch([]));
        Assert.True(defaults.IsMatch([typeof(int)]));
        // A null type stands for a null argument, and it is accepted here even for an int
        // parameter.
        Assert.True(defaults.IsMatch([typeof(int), null, typeof(int)]));
        Assert.False(defaults.IsMatch([typeof(int), typeof(int), typeof(int), typeof(int)]));
        Assert.False(defaults.IsMatch([typeof(int), typeof(string)]));

        OverloadMethod rest = Of(nameof(OverloadSubjects.Rest));
        Assert.True(rest.IsMatch([typeof(int), typeof(string), typeof(string)]));
        // One int is below the minimum of 2, so this does not match, although Invoke with the same
        // single argument works and gives "1:".
        Assert.False(rest.IsMatch([typeof(int)]));
        Assert.False(rest.IsMatch([typeof(string), typeof(string)]));
        // The real bound is far above the reported one.
        Assert.True(rest.IsMatch(Enumerable.Repeat<Type?>(typeof(int), 200).ToList()));
        // A list of 200 passes despite the reported 127, but 32768, one more than a short can
        // hold, is refused.
        Assert.False(rest.IsMatch(Enumerable.Repeat<Type?>(typeof(int), 32768).ToList()));
    }

    [Fact]
    public void An_extension_method_takes_its_arguments_after_the_extended_object()
    {
        Assert.True(Zoom.IsExtend);
        // C# compiles an extension method as static, but here it counts as an instance method. The
        // extended object is passed as the target and is not part of the argument list.
        Assert.False(Zoom.IsStatic);
        Assert.True(Zoom.IsMatch([typeof(float)]));
        Assert.True(Zoom.IsMatch([typeof(int)]));
        Assert.False(Zoom.IsMatch([]));
        Assert.False(Zoom.IsMatch([typeof(float), typeof(float)]));
        Assert.False(Zoom.IsMatch([typeof(string)]));
        Assert.Equal("FollowCamera*1.5", Zoom.Invoke(new FollowCamera(), [1.5f]));
    }

    /// <summary>
    /// Values with a fraction go to int by rounding, with halves to the even neighbour: 2.5 becomes
    /// 2, 3.5 becomes 4 and -0.5 becomes 0. The loose arguments 1L, 2L and 3.0 are packed into one
    /// int array and sum to 6.
    /// </summary>
    [Theory]
    [InlineData(nameof(OverloadSubjects.Pair), new object[] { 3 }, "3,5")]
    [InlineData(nameof(OverloadSubjects.Defaults), new object[] { 1 }, "1,1,2")]
    [InlineData(nameof(OverloadSubjects.Defaults), new object[] { 1, 9 }, "1,9,2")]
    [InlineData(nameof(OverloadSubjects.Rest), new object[] { 1, "x", "y" }, "1:x,y")]
    [InlineData(nameof(OverloadSubjects.Rest), new object[] { 1 }, "1:")]
    [InlineData(nameof(OverloadSubjects.Ints), new object[] { new object[] { 2L, 2.5 } }, "2,2")]
    [InlineData(nameof(OverloadSubjects.Ints), new object[] { new object[] { 3.5, -0.5 } }, "4,0")]
    [InlineData(nameof(OverloadSubjects.Sum), new object[] { 1L, 2L, 3.0 }, 6)]
    [InlineData(nameof(OverloadSubjects.Floats), new object[] { new object[] { 1L, 0.5 } }, 1.5f)]
    public void Invoke_fills_defaults_packs_parameter_arrays_and_converts_array_elements(string method, object[] args, object result)
    {
        Assert.Equal(result, Of(method).Invoke(null, args));
    }

    [Fact]
    public void Invoke_fails_on_arguments_it_cannot_convert_and_lets_the_members_failure_through()
    {
        // A string is not taken apart into an array, even when its text looks like a list of
        // numbers.
        Assert.Throws<ToQnRuntimeException>(() => Of(nameof(OverloadSubjects.Ints)).Invoke(null, ["1,2"]));
        Assert.Throws<ToQnRuntimeException>(() => Of(nameof(OverloadSubjects.Listen)).Invoke(null, [null]));
        // 1L << 40 does not fit into an int. The overflow surfaces as it is, not turned into a
        // ToQnRuntimeException or cut down to a wrong number.
        Assert.Throws<OverflowException>(() => Of(nameof(OverloadSubjects.Ints)).Invoke(null, [new object[] { 1L << 40 }]));
        // Plain reflection would wrap this in a TargetInvocationException. Callers of Invoke see
        // the member's own exception and message instead.
        var error = Assert.Throws<InvalidOperationException>(() => Of(nameof(OverloadSubjects.Fail)).Invoke(null, []));
        Assert.Equal("the host member failed", error.Message);
    }

    [Fact]
    public void A_constructor_candidate_is_static_returns_the_new_object_and_a_void_method_returns_nothing()
    {
        var constructor = new OverloadMethod(typeof(OverloadSubjects).GetConstructor([typeof(string)])!);
        Assert.True(constructor.IsConstructor);
        Assert.True(constructor.IsStatic);
        Assert.True(constructor.HasReturn);
        // ReturnType is null although HasReturn is true, so a null return type must not be read as
        // "gives nothing back".
        Assert.Null(constructor.ReturnType);
        Assert.Equal("made", Assert.IsType<OverloadSubjects>(constructor.Invoke(null, ["made"])).Name);

        OverloadMethod nothing = Of(nameof(OverloadSubjects.Nothing));
        Assert.False(nothing.HasReturn);
        Assert.False(nothing.IsStatic);
        Assert.Same(typeof(OverloadSubjects), nothing.ReflectedType);
        // A void method also answers null from Invoke, so only HasReturn tells it apart from a
        // method that returned null.
        Assert.Null(nothing.Invoke(new OverloadSubjects(), []));
    }

    [Fact]
    public void A_script_function_passed_for_a_callback_is_called_with_the_callbacks_arguments()
    {
        var received = new List<FakeValue>();
        nint handle = FakeToqn.AddFunction("on_value", call =>
        {
            received.AddRange(call.Args);
            return 0;
        });
        var function = new QnFunction(handle);
        // The wrapper is registered for its handle first. Invoke then has to turn it into an
        // Action<int>, and Listen calls that with 7, which the fake function records.
        QnVm.HoldQnRef(function);

        Of(nameof(OverloadSubjects.Listen)).Invoke(null, [function]);

        Assert.Equal([FakeValue.Integer(7)], received);
    }

    [Fact]
    public void Proxy_methods_answer_their_id_name_and_return()
    {
        var proxy = new EchoProxy();

        Assert.Equal((3, "echo", typeof(OverloadSubjects)), (proxy.GetId(), proxy.GetName(), proxy.GetReflectType()));
        Assert.True(proxy.HasReturn());
        Assert.False(proxy.IsConstructor());
        Assert.False(proxy.IsStatic());
        Assert.Equal(1, proxy.QnInvoke(-1, 0));
    }

    /// <summary>
    /// The smallest concrete proxy: the base class answers id, name and reflected type from the
    /// constructor arguments. The string return type fits the expected HasReturn, and the fixed 1
    /// shows that the call reaches the override.
    /// </summary>
    sealed class EchoProxy() : QnProxyMethod(3, "echo", typeof(OverloadSubjects))
    {
        public override Type GetReturnType() => typeof(string);

        public override int QnInvoke(long obj_id, short argc) => 1;
    }
}

/*
 * Sends host values through script functions and compares what returns, so it fixes the conversion
 * rules in both directions. Most checks use echo, which hands its argument back; arrays are read
 * with length and element, or cross through the Take and Give bindings and the static members
 * Taken and Given of the base class.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.runtime;

namespace ToQn.Runtime.RealVm.Tests;

/// <summary>Host values that go into the real machine and come back, and what the scripts see of them.</summary>
public sealed class ValueRoundTripTests : RealVmTestBase
{
    /// <summary>
    /// Each row holds a label, the value sent and the value expected back. The script keeps one
    /// integer and one real kind, so integers of each width and characters return as long and a
    /// float returns as double: (byte)200 gives 200L, 'A' gives 65L.
    /// </summary>
    public static TheoryData<string, object?, object?> RoundTrips => new()
    {
        { "nil", null, null },
        { "bool", true, true },
        { "32-bit integer", -7, -7L },
        { "64-bit integer", long.MaxValue, long.MaxValue },
        { "8-bit unsigned", (byte)200, 200L },
        { "16-bit signed", (short)-300, -300L },
        { "32-bit unsigned", 4294967295u, 4294967295L },
        { "64-bit unsigned in range", 12UL, 12L },
        { "character", 'A', 65L },
        { "32-bit float", 0.5f, 0.5 },
        { "64-bit float", 0.1, 0.1 },
        { "text", "名字", "名字" },
        { "Vector2", new Vector2(1, 2), new Vector2(1, 2) },
        { "Vector3", new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        { "Vector4", new Vector4(1, 2, 3, 4), new Vector4(1, 2, 3, 4) },
        { "Color", new Color(1, 0, 0, 0.5f), new Color(1, 0, 0, 0.5f) },
        { "Quaternion", new Quaternion(0, 0, 0, 1), new Quaternion(0, 0, 0, 1) },
    };

    [RealVmTheory]
    [MemberData(nameof(RoundTrips))]
    public void A_value_pushed_into_a_script_comes_back_as_its_host_value(string what, object? sent, object? back)
    {
        RowAssert.Equal(back, Values.Call("echo", [sent]), what);
    }

    [RealVmFact]
    public void Integers_of_every_width_are_script_integers()
    {
        // 4294967295 does not fit a signed 32-bit integer, yet it has the same kind as 5L; only
        // the real 5.0 differs.
        Assert.Equal(true, Values.Call("same_kind", [5L, 4294967295u]));
        Assert.Equal(true, Values.Call("same_kind", [(byte)1, 1]));
        Assert.Equal(false, Values.Call("same_kind", [5L, 5.0]));
    }

    [RealVmFact]
    public void A_host_object_comes_back_as_the_same_object_and_a_struct_outside_the_seven_as_its_box()
    {
        var counter = new Counter(3);
        Assert.Same(counter, Values.Call("echo", [counter]));
        // A struct is compared by value, since boxing it for the call leaves no reference of the
        // test's own to compare.
        Assert.Equal(new Rect(1, 2, 3, 4), Values.Call("echo", [new Rect(1, 2, 3, 4)]));
    }

    [RealVmFact]
    public void A_script_function_handed_back_is_its_one_wrapper()
    {
        QnFunction echo = Values.GetFunction("echo")!;
        Assert.Same(echo, Values.Call("echo", [echo]));
        Assert.Same(Values, Values.Call("echo", [Values]));
    }

    [RealVmFact]
    public void An_unsigned_value_above_the_signed_range_is_refused()
    {
        Assert.Throws<ToQnRuntimeException>(() => Values.Call("echo", [ulong.MaxValue]));
        // An ordinary call right after the refusal shows that the machine is still usable.
        Assert.Equal(1L, Values.Call("echo", [1]));
    }

    [RealVmFact]
    public void A_host_array_becomes_a_script_array_by_the_store_rules()
    {
        var counter = new Counter(1);
        object?[] sent = [5L, "s", true, 1.5, new Vector3(1, 2, 3), counter, null];

        // The trailing null counts as an element, so the length is 7 and index 6 reads as null.
        Assert.Equal(7L, Values.Call("length", [sent]));
        Assert.Equal(5L, Values.Call("element", [sent, 0]));
        Assert.Same(counter, Values.Call("element", [sent, 5]));
        Assert.Null(Values.Call("element", [sent, 6]));
        // A tuple also goes in as an array, here with two elements.
        Assert.Equal(2L, Values.Call("length", [(1, "one")]));
    }

    [RealVmFact]
    public void A_script_array_comes_back_element_by_element_and_a_host_array_goes_out_as_a_result()
    {
        var counter = new Counter(1);
        // The inner array is one argument; written without its own brackets, its four values would
        // be four arguments.
        Values.Call("hand_back", [new object?[] { long.MaxValue, "two", counter, new Vector2(1, 2) }]);
        Assert.Equal([long.MaxValue, "two", counter, new Vector2(1, 2)], Taken);

        // An int and a long are mixed on purpose of the sum: both become script integers, and 40 +
        // 2 returns as the long 42.
        Given = [40, 2L];
        Assert.Equal(42L, Values.Call("given_sum", []));
    }

    [RealVmFact]
    public void A_script_array_given_to_an_object_parameter_is_refused()
    {
        Given = [1, 2];
        // Arrays are accepted as arguments in the tests above; here echo hands the array back as
        // the result of the call, and that is refused.
        var error = Assert.Throws<ToQnRuntimeException>(() => Values.Call("echo", [new[] { 1, 2 }]));
        Assert.Equal("NOT_SUPPORT_VALUE_TYPE", error.Message);
    }
}

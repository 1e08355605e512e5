/*
 * Checks how script cells become host values when QnVm reads them. Most tests give Read a delegate
 * and the cells it is to see as arguments, counted from 1, and then compare the value or the
 * refusal message. GetArg picks the host type from the cell's own type word, while GetValue and
 * the generic GetArgArray take it from the type argument and refuse a cell that does not suit it.
 * Array elements travel one at a time through the single return cell, so the array tests also
 * watch what that cell holds before and after a read.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>Script values read back as host values: the generic and typed conversions and the array conversions.</summary>
public sealed class ConversionTests : QnVmTestBase
{
    /// <summary>
    /// Backed by a 32-bit integer, which sets the range an enumeration read accepts: 1L &lt;&lt; 32
    /// is refused for this type, while 255 passes although no member has that value.
    /// </summary>
    enum Mode
    {
        Off = 0,
        On = 1,
    }

    /// <summary>
    /// Builds a cell from a raw type word, for cells such as a BOOL holding 2 or a word the
    /// conversion does not know.
    /// </summary>
    static FakeValue Word(long word, long integer = 0) => new(word, Int: integer);

    /// <summary>
    /// Expected values carry their exact host type: an integer cell gives a long, so 7 comes back
    /// as 7L. A bool cell is true for 1, and the row holding 2 reads as false. Object id 0 gives
    /// null even under a class word, and id 10 under word 5 gives the type itself, typeof(string),
    /// not a kept object.
    /// </summary>
    public static TheoryData<string, FakeValue, object?> GenericRows => new()
    {
        { "nil", FakeValue.Nil, null },
        { "no value", Word((long)ToQnValueType.TVOID), null },
        { "integer", FakeValue.Integer(7), 7L },
        { "real", FakeValue.Real64(2.5), 2.5 },
        { "text", FakeValue.String("路径"), "路径" },
        { "bool 1", FakeValue.Bool(true), true },
        { "bool 2", Word((long)ToQnValueType.BOOL, 2), false },
        { "Vector2", FakeValue.Struct(ToQnValueType.Vector2, 1, 2), new Vector2(1, 2) },
        { "Vector3", FakeValue.Struct(ToQnValueType.Vector3, 1, 2, 3), new Vector3(1, 2, 3) },
        { "Vector4", FakeValue.Struct(ToQnValueType.Vector4, 1, 2, 3, 4), new Vector4(1, 2, 3, 4) },
        { "Color", FakeValue.Struct(ToQnValueType.Color, 1, 0, 0, 1), new Color(1, 0, 0, 1) },
        { "Quaternion", FakeValue.Struct(ToQnValueType.Quaternion, 0, 0, 0, 1), new Quaternion(0, 0, 0, 1) },
        { "host object id 0", FakeValue.KilnObject(0, 192), null },
        { "host type under a class word", FakeValue.KilnObject(10, 5), typeof(string) },
    };

    [Theory]
    [MemberData(nameof(GenericRows))]
    public void Each_row_of_the_generic_conversion(string row, FakeValue cell, object? expected)
    {
        RowAssert.Equal(expected, Read(() => QnVm.GetArg(1), cell), row);
    }

    /// <summary>
    /// The two shifted words carry a kind above bit 16 and a type id below it: (253L &lt;&lt; 16) |
    /// 2 is 16580610. ARRAY is refused here although GetArgArray reads arrays, so a caller has to
    /// choose the array read itself.
    /// </summary>
    [Theory]
    [InlineData((long)ToQnValueType.ARRAY)]
    [InlineData((long)ToQnValueType.MAPPING)]
    [InlineData((long)ToQnValueType.BUFFER)]
    [InlineData((long)ToQnValueType.Vector2Int)]
    [InlineData((long)ToQnValueType.Vector3Int)]
    [InlineData((253L << 16) | 2)]
    [InlineData((254L << 16) | 10)]
    [InlineData(77L)]
    public void A_word_the_generic_conversion_does_not_take_is_refused(long word)
    {
        // Deliberate: integer vectors are read only by their typed reads.
        Assert.Equal("NOT_SUPPORT_VALUE_TYPE", Assert.Throws<ToQnRuntimeException>(() => Read(() => QnVm.GetArg(1), Word(word))).Message);
    }

    /// <summary>
    /// Both arguments hold handle 950 and are read inside one delegate, so the two wrappers are
    /// alive together and can be compared by reference.
    /// </summary>
    [Fact]
    public void Script_handles_convert_to_their_one_wrapper()
    {
        (object? first, object? second) = Read(() => (QnVm.GetArg(1), QnVm.GetArg(2)), FakeValue.Function(950), FakeValue.Function(950));
        Assert.IsType<QnFunction>(first);
        Assert.Same(first, second);
        Assert.IsType<QnObject>(Read(() => QnVm.GetArg(1), FakeValue.Object(951)));
    }

    /// <summary>
    /// Each row carries its read as a delegate, because the type argument of GetValue is fixed at
    /// compile time and cannot be row data. The results are boxed, so the expected values are cast
    /// to the exact type, as in (byte)255. Nil reads as 0 for an int and as null for text, and a
    /// double read accepts an integer cell, 3 giving 3.0.
    /// </summary>
    public static TheoryData<string, Func<nint, object?>, FakeValue, object?> TypedRows => new()
    {
        { "32-bit integer", p => QnVm.GetValue<int>(p), FakeValue.Integer(int.MinValue), int.MinValue },
        { "32-bit integer from nil", p => QnVm.GetValue<int>(p), FakeValue.Nil, 0 },
        { "8-bit unsigned", p => QnVm.GetValue<byte>(p), FakeValue.Integer(255), (byte)255 },
        { "16-bit character", p => QnVm.GetValue<char>(p), FakeValue.Integer(65), 'A' },
        { "16-bit unsigned", p => QnVm.GetValue<ushort>(p), FakeValue.Integer(ushort.MaxValue), ushort.MaxValue },
        { "32-bit unsigned", p => QnVm.GetValue<uint>(p), FakeValue.Integer(uint.MaxValue), uint.MaxValue },
        { "enumeration", p => QnVm.GetValue<Mode>(p), FakeValue.Integer(1), Mode.On },
        { "32-bit float from any cell", p => QnVm.GetValue<float>(p), FakeValue.Real64(0.1), 0.1f },
        { "64-bit integer", p => QnVm.GetValue<long>(p), FakeValue.Integer(long.MaxValue), long.MaxValue },
        { "64-bit unsigned from an integer", p => QnVm.GetValue<ulong>(p), FakeValue.Integer(long.MaxValue), (ulong)long.MaxValue },
        { "pointer-sized from an integer", p => QnVm.GetValue<nint>(p), FakeValue.Integer(-3), (nint)(-3) },
        { "64-bit float", p => QnVm.GetValue<double>(p), FakeValue.Real64(0.1), 0.1 },
        { "64-bit float from an integer", p => QnVm.GetValue<double>(p), FakeValue.Integer(3), 3.0 },
        { "bool", p => QnVm.GetValue<bool>(p), FakeValue.Bool(true), true },
        { "text", p => QnVm.GetValue<string>(p), FakeValue.String("x"), "x" },
        { "nil as text", p => QnVm.GetValue<string>(p), FakeValue.Nil, null },
        { "Vector3", p => QnVm.GetValue<Vector3>(p), FakeValue.Struct(ToQnValueType.Vector3, 1, 2, 3), new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(TypedRows))]
    public void Each_row_of_the_typed_conversion(string row, Func<nint, object?> read, FakeValue cell, object? expected)
    {
        // GetArgPtr turns the argument index into the cell pointer that GetValue reads from, and
        // it runs inside Read, while the argument is in place.
        RowAssert.Equal(expected, Read(() => read(QnVm.GetArgPtr(1)), cell), row);
    }

    [Fact]
    public void A_typed_conversion_of_the_wrong_kind_or_past_the_width_is_an_argument_mismatch()
    {
        // Returns the message of the refusal, and fails the test if the read succeeds or throws
        // another exception type.
        string Refusal<T>(FakeValue cell) =>
            Assert.Throws<ToQnRuntimeException>(() => Read(() => QnVm.GetValue<T>(QnVm.GetArgPtr(1)), cell)).Message;

        // No truthiness: an integer 1 is not taken as true.
        Assert.Equal("Arguments mismatch, the value is int, not a bool", Refusal<bool>(FakeValue.Integer(1)));
        Assert.Equal("Arguments mismatch, the value is string, not a 32-bit integer", Refusal<int>(FakeValue.String("abc")));
        // A real is refused rather than cut to 2.
        Assert.Equal("Arguments mismatch, the value is float, not a 32-bit integer", Refusal<int>(FakeValue.Real64(2.9)));
        // A plain cast would keep the low 32 bits and give 5, so the full number in the message
        // shows that the range is checked before narrowing. In the same way 300 would wrap to 44
        // as a byte, -1 to 4294967295 as a uint, and 1L << 32 to Mode.Off.
        Assert.Equal("Arguments mismatch, 4294967301 does not fit a 32-bit integer", Refusal<int>(FakeValue.Integer((1L << 32) + 5)));
        Assert.Equal("Arguments mismatch, 300 does not fit an 8-bit unsigned integer", Refusal<byte>(FakeValue.Integer(300)));
        Assert.Equal("Arguments mismatch, -1 does not fit a 32-bit unsigned integer", Refusal<uint>(FakeValue.Integer(-1)));
        Assert.Equal("Arguments mismatch, 4294967296 does not fit Mode", Refusal<Mode>(FakeValue.Integer(1L << 32)));
        // Text differs from the other reads: a wrong kind surfaces as InvalidCastException, not as
        // an argument mismatch.
        Assert.Throws<InvalidCastException>(() => Read(() => QnVm.GetValue<string>(QnVm.GetArgPtr(1)), FakeValue.Integer(1)));
    }

    [Fact]
    public void A_script_array_converts_element_by_element_through_the_return_cell()
    {
        // 255 is the largest byte and also a number without a Mode member, so one array serves the
        // edge of both reads below.
        FakeValue array = FakeValue.Array(FakeValue.Integer(1), FakeValue.Integer(255));

        Assert.Equal([1L, 255L], Read(() => QnVm.GetArgArray(1), array));
        // Widened to int only so that the bytes compare with the int literals.
        Assert.Equal([1, 255], Read(() => QnVm.GetArgArray<byte>(1), array).Select(b => (int)b));
        Assert.Equal([Mode.On, (Mode)255], Read(() => QnVm.GetArgArray<Mode>(1), array));
        // Each element overwrites the return cell, so after the reads it still holds the last one,
        // 255.
        Assert.Equal(FakeValue.Integer(255), FakeToqn.Returned);
    }

    [Fact]
    public void An_empty_array_leaves_the_return_cell_alone_and_a_failing_element_abandons_the_array()
    {
        FakeValue before = null!;
        Assert.Empty(Read(() =>
        {
            // Taken inside the delegate, after Read has put its arguments in place and right
            // before the conversion, so that only the conversion could change the cell.
            before = FakeToqn.Returned;
            return QnVm.GetArgArray<int>(1);
        }, FakeValue.Array()));
        // Compared by reference: even writing an equal value into the cell would show.
        Assert.Same(before, FakeToqn.Returned);

        // Element numbers in the message start at 0: true is element 0 and passes, nil is element
        // 1 and fails the whole array.
        Assert.Equal("Arguments mismatch, element 1 is nil, not a bool",
            Assert.Throws<ToQnRuntimeException>(() => Read(() => QnVm.GetArgArray<bool>(1), FakeValue.Array(FakeValue.Bool(true), FakeValue.Nil))).Message);
        Assert.Equal("Arguments mismatch, element 0 is int, not a bool",
            Assert.Throws<ToQnRuntimeException>(() => Read(() => QnVm.GetArgArray<bool>(1), FakeValue.Array(FakeValue.Integer(1)))).Message);
        // Stricter than a single read: a nil argument read as int gives 0, but a nil element is
        // refused.
        Assert.Equal("Arguments mismatch, element 1 is nil, not a 32-bit integer",
            Assert.Throws<ToQnRuntimeException>(() => Read(() => QnVm.GetArgArray<int>(1), FakeValue.Array(FakeValue.Integer(1), FakeValue.Nil))).Message);
        Assert.Equal("NOT_SUPPORT_VALUE_TYPE", Assert.Throws<ToQnRuntimeException>(() => Read(() => QnVm.GetArg(1), FakeValue.Array())).Message);
    }

    [Fact]
    public void Arrays_go_out_and_come_back_through_the_return_cell()
    {
        var held = new object();
        // The uint 4294967295 does not keep its type: it comes back as the long 4294967295L. The
        // other values return with the type they were sent with, and the held object returns as
        // itself.
        object?[] sent = [7L, long.MaxValue, 4294967295u, "text", true, 1.5, new Vector3(1, 2, 3), held, null];
        QnVm.PushArray(sent);
        // PushArray leaves the new array on top of the stack, so the last cell is the one to hand
        // back as an argument.
        FakeValue pushed = FakeToqn.Stack[^1];

        object?[] back = Read(() => QnVm.GetArgArray(1), pushed);

        Assert.Equal([7L, long.MaxValue, 4294967295L, "text", true, 1.5, new Vector3(1, 2, 3), held, null], back);
        // The typed read gets an array of just the first two pushed cells, since text and the
        // other kinds further on would be refused as long.
        Assert.Equal([7L, long.MaxValue], Read(() => QnVm.GetArgArray<long>(1), FakeValue.Array(pushed.Items![0], pushed.Items[1])));
    }

    [Fact]
    public void The_return_cell_reads_as_a_typed_value()
    {
        // Writes the cell directly, with no script call. Both reads then see 42, so the first one
        // does not use the value up.
        QnVm.SetValue(FakeToqn.ReturnCell, 42);
        Assert.Equal(42, QnVm.GetRet<int>());
        Assert.Equal(42, QnVm.GetQnReturnInt());
    }

    [Fact]
    public void A_sequence_drains_into_an_array()
    {
        Assert.Empty(QnVm.ConvertToArray(Enumerable.Empty<object?>()));
        // ArrayList implements only the non-generic sequence interface, and its elements keep
        // their own types in the result.
        Assert.Equal([1, "a"], QnVm.ConvertToArray((System.Collections.IEnumerable)new System.Collections.ArrayList { 1, "a" }));
    }
}

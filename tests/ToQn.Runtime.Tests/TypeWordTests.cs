/*
 * Checks how a type word splits into a kind and a type id, and how QnVm reads script arguments as
 * host values. Read and InHostCall place fake cells as the arguments of a host call, and the body
 * fetches them by one-based index. Type ids and host objects resolve through the handle table, so
 * several tests register a type or keep an object first. The ref tests also watch the fake's
 * stack, because an update takes its value from there.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>Type words taken apart, and arguments read by index as the host types ask.</summary>
public sealed class TypeWordTests : QnVmTestBase
{
    /// <summary>
    /// The kind sits above the low 16 bits and the type id inside them: HostObject + 197 is 100 *
    /// 65536 + 197 = 6553797, whose low 16 bits give back 197.
    /// </summary>
    const long HostObject = 100L << 16;
    const long Out = 253L << 16;
    const long Ref = 254L << 16;

    /// <summary>
    /// The row for the unbound class holds null only as a placeholder, which the test replaces. In
    /// the last row a bit above 31 is set, so the word is neither out nor ref, yet its low 16 bits
    /// still name int.
    /// </summary>
    public static TheoryData<string, long, Type?, bool, bool> Words => new()
    {
        { "nil", 0, null, false, false },
        { "integer", 2, typeof(int), false, false },
        { "real", 3, typeof(float), false, false },
        { "script object", 9, typeof(QnObject), false, false },
        { "text", 10, typeof(string), false, false },
        { "function", 12, typeof(QnFunction), false, false },
        { "array", 13, typeof(Array), false, false },
        { "bool", 99, typeof(bool), false, false },
        { "Vector3Int", 134, typeof(Vector3Int), false, false },
        { "host object of a bound class", HostObject + 197, typeof(Exception), false, false },
        { "host object of an unbound class", HostObject + 0xFFFF, null, false, false },
        { "out integer", Out + 2, typeof(int), true, false },
        { "ref text", Ref + 10, typeof(string), false, true },
        { "a kind above bit 31 is no out word", (1L << 40) + Out + 2, typeof(int), false, false },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void A_word_names_its_kind_and_its_type_by_the_low_16_bits(string what, long word, Type? type, bool isOut, bool isRef)
    {
        // The words with ids 197 and 0xFFFF resolve to these types, so both registrations come
        // before the first lookup.
        QnVm.RegisterType(typeof(Exception), 197);
        QnVm.RegisterType(typeof(object), 0xFFFF);
        if (word == HostObject + 0xFFFF)
        {
            // Id 0xFFFF has just been bound to object, so that is what the lookup gives for this
            // row.
            type = typeof(object);
        }

        RowAssert.Equal(type, QnVm.TypeIdToType(word), what);
        Assert.Equal((isOut, isRef), (QnVm.IsOutTypeId(word), QnVm.IsRefTypeId(word)));
        // GetArgTypeId hands back the whole word with its kind bits, while GetArgType resolves it
        // to the type.
        Assert.Equal(word, Read(() => QnVm.GetArgTypeId(1), new FakeValue(word)));
        RowAssert.Equal(type, Read(() => QnVm.GetArgType(1), new FakeValue(word)), what);
    }

    [Fact]
    public void A_word_whose_id_names_no_type_is_the_tables_error()
    {
        Assert.Equal("ILLEGAL_OBJECT_ID  14", Assert.Throws<ToQnRuntimeException>(() => QnVm.TypeIdToType(14)).Message);
        long id = QnVm.KeepObject("not a type");
        // The id finds an entry, but it is a string and not a Type, so the cast fails instead of
        // the lookup. Kept objects and types thus share one table, and the mask keeps the id from
        // spilling into the kind bits.
        Assert.Throws<InvalidCastException>(() => QnVm.TypeIdToType(HostObject + (id & 0xFFFF)));
    }

    [Fact]
    public void Scalar_reads_narrow_each_value_to_the_host_width()
    {
        FakeValue big = FakeValue.Integer((1L << 32) + 5);
        // Indexes follow the cell list from 1: cell 1 is 4294967301 and is read only as long,
        // while cells 7 and 8 hold the extremes of int and uint. Cell 2 is read twice, once
        // narrowed to float. Cell 4 is a bool holding 2 and reads as false; cell 6 is a text cell
        // without text and reads as null.
        var read = Read(() => (QnVm.GetArgInt(7), QnVm.GetArgUint(8), QnVm.GetArgLong(1), QnVm.GetArgFloat(2), QnVm.GetArgDouble(2),
            QnVm.GetArgBool(3), QnVm.GetArgBool(4), QnVm.GetArgString(5), QnVm.GetArgString(6)),
            big, FakeValue.Real64(0.1), FakeValue.Bool(true), new FakeValue(99, Int: 2), FakeValue.String("文本"), new FakeValue(10),
            FakeValue.Integer(int.MinValue), FakeValue.Integer(uint.MaxValue));

        Assert.Equal((int.MinValue, uint.MaxValue, (1L << 32) + 5, 0.1f, 0.1, true, false, "文本", (string?)null), read);
    }

    [Fact]
    public void Value_struct_reads_narrow_every_component()
    {
        var read = Read(() => (QnVm.GetArgVector2(1), QnVm.GetArgVector3(2), QnVm.GetArgVector4(3), QnVm.GetArgColor(4), QnVm.GetArgQuaternion(5),
            QnVm.GetArgVector2Int(6), QnVm.GetArgVector3Int(7)),
            FakeValue.Struct(ToQnValueType.Vector2, 0.1, 2), FakeValue.Struct(ToQnValueType.Vector3, 1, 2, 3),
            FakeValue.Struct(ToQnValueType.Vector4, 1, 2, 3, 4), FakeValue.Struct(ToQnValueType.Color, 1, 1, 1, 0),
            FakeValue.Struct(ToQnValueType.Quaternion, 0, 0, 0, 1), FakeValue.Struct(ToQnValueType.Vector2Int, 1, -1),
            FakeValue.Struct(ToQnValueType.Vector3Int, 1, 2, 3));

        Assert.Equal((new Vector2(0.1f, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4), new Color(1, 1, 1, 0), new Quaternion(0, 0, 0, 1),
            new Vector2Int(1, -1), new Vector3Int(1, 2, 3)), read);
        // 4294967297 is 2^32 + 1. An unchecked cast would turn it into 1, so the read raises an
        // error instead of passing on a wrong component.
        Assert.Equal("Arguments mismatch, 4294967297 does not fit a 32-bit integer",
            Read(() => Assert.Throws<ToQnRuntimeException>(() => QnVm.GetArgVector2Int(1)).Message, FakeValue.Struct(ToQnValueType.Vector2Int, 4294967297, -1)));
    }

    [Fact]
    public void Host_object_reads_go_through_the_table()
    {
        var held = new GameObject("held");
        long id = QnVm.KeepObject(held);

        // Cell 2 carries id 0, which reads as null. Index 9 lies past the two cells, and its id
        // reads as 0 instead of raising an error.
        var read = Read(() => (QnVm.GetArgObject(1), QnVm.GetArgObject<GameObject>(1), QnVm.GetArgKilnRefId(1), QnVm.GetArgKilnRefId(9), QnVm.GetArgObject(2)),
            FakeValue.KilnObject(id, 192), FakeValue.KilnObject(0, 192));

        Assert.Equal((held, held, id, 0L, (object?)null), read);
        // A nonzero id with nothing kept under it is an error, unlike id 0, which means null.
        Assert.Equal("ILLEGAL_OBJECT_ID  5000", Assert.Throws<ToQnRuntimeException>(() => Read(() => QnVm.GetArgObject(1), FakeValue.KilnObject(5000, 192))).Message);
    }

    /// <summary>
    /// A null type reads as null whatever the cell holds. The row for short ends in an object read:
    /// id 10 yields typeof(string), the type that word 10 names above. A function cell asked for as
    /// Action gives null, not a converted delegate.
    /// </summary>
    public static TheoryData<Type?, FakeValue, object?> ReadsByType => new()
    {
        { null, FakeValue.Integer(1), null },
        { typeof(int), FakeValue.Integer(-5), -5 },
        { typeof(uint), FakeValue.Integer(uint.MaxValue), uint.MaxValue },
        { typeof(long), FakeValue.Integer(1L << 40), 1L << 40 },
        { typeof(float), FakeValue.Real64(0.1), 0.1f },
        { typeof(double), FakeValue.Real64(0.1), 0.1 },
        { typeof(string), FakeValue.String("s"), "s" },
        { typeof(bool), new FakeValue(99, Int: 2), false },
        { typeof(Color), FakeValue.Struct(ToQnValueType.Color, 1, 0, 0, 1), new Color(1, 0, 0, 1) },
        { typeof(Quaternion), FakeValue.Struct(ToQnValueType.Quaternion, 0, 0, 0, 1), new Quaternion(0, 0, 0, 1) },
        { typeof(Vector2), FakeValue.Struct(ToQnValueType.Vector2, 1, 2), new Vector2(1, 2) },
        { typeof(Vector3), FakeValue.Struct(ToQnValueType.Vector3, 1, 2, 3), new Vector3(1, 2, 3) },
        { typeof(Vector4), FakeValue.Struct(ToQnValueType.Vector4, 1, 2, 3, 4), new Vector4(1, 2, 3, 4) },
        { typeof(Action), FakeValue.Function(960), null },
        { typeof(Vector2Int), FakeValue.KilnObject(0, 133), null },
        { typeof(short), FakeValue.KilnObject(10, 2), typeof(string) },
    };

    [Theory]
    [MemberData(nameof(ReadsByType))]
    public void An_argument_read_as_a_host_type_follows_the_first_rule_that_fits(Type? type, FakeValue cell, object? expected)
    {
        Assert.Equal(expected, Read(() => QnVm.GetArg(type, 1), cell));
    }

    [Fact]
    public void Wrappers_and_arrays_read_as_their_types()
    {
        var read = Read(() => (QnVm.GetArg(typeof(QnFunction), 1), QnVm.GetArg(typeof(QnObject), 2), QnVm.GetArg(typeof(Array), 3)),
            FakeValue.Function(961), FakeValue.Object(962), FakeValue.Array(FakeValue.Integer(1)));

        // The wrappers carry the script pointers 961 and 962 unchanged. Array elements come back
        // as boxed longs, hence 1L.
        Assert.Equal(961, ((QnFunction)read.Item1!).Ptr);
        Assert.Equal(962, ((QnObject)read.Item2!).Ptr);
        Assert.Equal([1L], (object?[])read.Item3!);
    }

    [Fact]
    public void A_ref_argument_is_read_leaving_the_stack_as_it_was_and_updated_from_the_value_pushed_last()
    {
        (FakeValue argument, nint target) = FakeToqn.RefArgument(254, 2, FakeValue.Integer(41));
        // Starts at -1 so that a body that never ran can't pass the check for 0.
        int depthDuring = -1;

        InHostCall(() =>
        {
            int depth = FakeToqn.Stack.Count;
            int value = QnVm.GetArgRef<int>(1);
            // GetArgRef may push the referenced value to read it, but must pop it again; a
            // leftover cell would shift what UpdateArgRef takes as the last push.
            depthDuring = FakeToqn.Stack.Count - depth;
            QnVm.PushInt(value + 1);
            // Stores the value on top of the stack, here 41 + 1 = 42, into the referenced cell, so
            // the push has to come directly before it.
            QnVm.UpdateArgRef(1);
            return 0;
        }, argument);

        Assert.Equal(0, depthDuring);
        Assert.Equal(FakeValue.Integer(42), FakeToqn.Cell(target));
    }

    [Fact]
    public void A_refused_ref_store_is_a_script_failure_with_no_text()
    {
        (FakeValue argument, _) = FakeToqn.RefArgument(253, 2, FakeValue.Nil);
        // Makes the fake refuse the store. The exception raised for it carries code -2, not this
        // -1.
        FakeToqn.SetRefCode = -1;
        QnRuntimeException? error = null;

        int result = InHostCall(() =>
        {
            QnVm.PushInt(1);
            error = Assert.Throws<QnRuntimeException>(() => QnVm.UpdateArgRef(1));
            // Rethrown so that it leaves the body as in a real host call; InHostCall then returns
            // -10008 and no trace is written.
            throw error;
        }, argument);

        Assert.Equal(-10008, result);
        Assert.Equal(-2, error!.Code);
        Assert.Empty(FakeToqn.Traces);
    }

    [Fact]
    public void Delegates_are_told_by_their_base_type()
    {
        Assert.True(QnVm.IsDelegate(typeof(Action<int>)));
        // QnFunction wraps a script function but is not a delegate type, so it must not be handled
        // as one.
        Assert.False(QnVm.IsDelegate(typeof(QnFunction)));
    }
}

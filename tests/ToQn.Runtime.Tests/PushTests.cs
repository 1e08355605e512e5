/*
 * Checks what each push method of the machine hands to the library, by comparing the text form of
 * the values recorded in FakeToqn.HostPushes. Most tests give their pushes as a delegate to
 * Pushed, which empties the record, runs the delegate and joins what arrived. Tests of refused
 * values clear the record themselves, so that they can also show what was left there after the
 * exception. Host objects appear as kiln, handle and class id. Handles count up from 1024 in each
 * test, so the expected numbers depend on the order of the pushes.
 */
using KilnEngine;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>Host values pushed onto the machine's stack, row by row of the general push, and the typed pushes.</summary>
public sealed class PushTests : QnVmTestBase
{
    /// <summary>
    /// The byte base shows that the underlying value is widened: Three arrives as int:3 while no id
    /// is recorded, and as enum4:3 once id 4 is.
    /// </summary>
    enum Small : byte
    {
        Three = 3,
    }

    static string Pushed(Action push)
    {
        // Clearing first keeps pushes made by the test's own setup, or by an earlier call, out of
        // the returned text.
        FakeToqn.HostPushes.Clear();
        push();
        return string.Join(" | ", FakeToqn.HostPushes);
    }

    /// <summary>
    /// Each row holds a delegate, so the push runs inside the test on the reset machine and not
    /// while the rows are built. The type argument matters as much as the value: Small.Three gives
    /// int:3 with its own static type but a host handle when passed as object, whereas a byte in an
    /// object variable still gives int:200. Text stops at its first zero character, so "a\0b"
    /// arrives as "a", and a 32-bit float shows its exact widened value.
    /// </summary>
    public static TheoryData<string, Action, string> GeneralPushRows => new()
    {
        { "null", () => QnVm.PushValue<object?>(null), "nil" },
        { "bool", () => QnVm.PushValue(false), "bool:0" },
        { "enumeration, unrecorded", () => QnVm.PushValue(Small.Three), "int:3" },
        { "character", () => QnVm.PushValue('A'), "int:65" },
        { "32-bit integer", () => QnVm.PushValue(-7), "int:-7" },
        { "64-bit integer", () => QnVm.PushValue(long.MinValue), $"int:{long.MinValue}" },
        { "pointer-sized integer", () => QnVm.PushValue((nint)7), "int:7" },
        { "text", () => QnVm.PushValue("a\0b"), "string:a" },
        { "32-bit float", () => QnVm.PushValue(0.1f), "real:0.10000000149011612" },
        { "64-bit float", () => QnVm.PushValue(0.1), "real:0.1" },
        { "array", () => QnVm.PushValue(new[] { 1, 2 }), "[int:1, int:2]" },
        { "Vector2", () => QnVm.PushValue(new Vector2(1, 2)), "Vector2(1, 2)" },
        { "Vector2Int", () => QnVm.PushValue(new Vector2Int(1, 2)), "Vector2Int(1, 2)" },
        { "Vector3", () => QnVm.PushValue(new Vector3(1, 2, 3)), "Vector3(1, 2, 3)" },
        { "Vector3Int", () => QnVm.PushValue(new Vector3Int(1, 2, 3)), "Vector3Int(1, 2, 3)" },
        { "Vector4", () => QnVm.PushValue(new Vector4(1, 2, 3, 4)), "Vector4(1, 2, 3, 4)" },
        { "Color", () => QnVm.PushValue(new Color(1, 0, 0, 1)), "Color(1, 0, 0, 1)" },
        { "Quaternion", () => QnVm.PushValue(new Quaternion(0, 0, 0, 1)), "Quaternion(0, 0, 0, 1)" },
        { "value tuple", () => QnVm.PushValue((1, "one")), "[int:1, string:one]" },
        { "other value type", () => QnVm.PushValue(new Rect(0, 0, 1, 1)), "kiln:1024:65535" },
        { "class", () => QnVm.PushValue(new object()), "kiln:1024:65535" },
        // Integers of every width cross as script integers.
        { "8-bit unsigned in an object variable", () => QnVm.PushValue<object>((byte)200), "int:200" },
        { "8-bit signed", () => QnVm.PushValue((sbyte)-8), "int:-8" },
        { "16-bit signed", () => QnVm.PushValue((short)-300), "int:-300" },
        { "16-bit unsigned", () => QnVm.PushValue((ushort)65535), "int:65535" },
        { "32-bit unsigned", () => QnVm.PushValue(4294967295u), "int:4294967295" },
        { "64-bit unsigned in range", () => QnVm.PushValue((ulong)long.MaxValue), $"int:{long.MaxValue}" },
        { "pointer-sized unsigned", () => QnVm.PushValue((nuint)9), "int:9" },
        // Deliberate: the enumeration test looks at the static type.
        { "enumeration in an object variable", () => QnVm.PushValue<object>(Small.Three), "kiln:1024:65535" },
    };

    [Theory]
    [MemberData(nameof(GeneralPushRows))]
    public void Each_row_of_the_general_push(string row, Action push, string expected)
    {
        // The failure message is built even when the row passes, so the delegate runs twice. The
        // comparison is evaluated first, which is why rows that create an object can expect handle
        // 1024.
        Assert.True(expected == Pushed(push), $"{row}: {Pushed(push)}");
    }

    [Fact]
    public void An_unsigned_value_above_the_signed_range_is_refused_and_pushes_nothing()
    {
        // Cleared by hand because Pushed would return no text once its delegate throws.
        FakeToqn.HostPushes.Clear();

        var error = Assert.Throws<ToQnRuntimeException>(() => QnVm.PushValue(ulong.MaxValue));

        // The message carries both the refused value, 2^64 - 1, and the limit, 2^63 - 1.
        Assert.Equal("The unsigned value 18446744073709551615 is larger than the largest script integer 9223372036854775807", error.Message);
        Assert.Empty(FakeToqn.HostPushes);
    }

    [Fact]
    public void A_registered_wrapper_is_pushed_as_the_script_value_it_holds()
    {
        var function = new QnFunction(900);
        var obj = new QnObject(901);
        // Holding the wrapper is what registers it; without this step the pushes below would be
        // refused, as the next test shows.
        QnVm.HoldQnRef(function);
        QnVm.HoldQnRef(obj);

        // The second wrapper goes in as object and still arrives as object:901, so wrappers are
        // recognised by their runtime type, unlike enumerations.
        Assert.Equal("function:900 | object:901", Pushed(() =>
        {
            QnVm.PushValue(function);
            QnVm.PushValue<object>(obj);
        }));
    }

    [Fact]
    public void An_unregistered_wrapper_is_refused_because_its_handle_may_name_another_value_now()
    {
        // The wrapper is created but never held, so the machine has no record of reference 902.
        var stale = new QnFunction(902);
        FakeToqn.HostPushes.Clear();

        Assert.Throws<QnRefNotFoundException>(() => QnVm.PushValue(stale));
        Assert.Throws<QnRefNotFoundException>(() => QnVm.PushQnObject(new QnObject(903)));
        Assert.Throws<NullReferenceException>(() => QnVm.PushQnFunction(null!));
        Assert.Empty(FakeToqn.HostPushes);
    }

    [Fact]
    public void A_recorded_enumeration_is_pushed_with_its_id()
    {
        // Recording the id first changes the form from int:3 to enum4:3, for the general push as
        // well as the typed one.
        QnVm.RegisterEnum(typeof(Small), 4);
        Assert.Equal("enum4:3 | enum4:3", Pushed(() =>
        {
            QnVm.PushValue(Small.Three);
            QnVm.PushEnum(Small.Three);
        }));
    }

    [Fact]
    public void The_typed_scalar_pushes_widen_their_values()
    {
        // The unsigned maximum stays 4294967295 and does not turn into -1, null text becomes nil
        // while empty text stays a string, and the Vector4 loses its fourth component, 9, on the
        // way to Vector3.
        Assert.Equal("int:4294967295 | int:-1 | real:0.10000000149011612 | bool:1 | nil | string: | Vector3(1, 2, 3)", Pushed(() =>
        {
            QnVm.PushInt(uint.MaxValue);
            QnVm.PushInt(-1);
            QnVm.PushFloat(0.1f);
            QnVm.PushBool(true);
            QnVm.PushString(null);
            QnVm.PushString("");
            QnVm.PushVector3(new Vector4(1, 2, 3, 9));
        }));
    }

    [Fact]
    public void A_host_object_keeps_its_handle_and_a_struct_gets_a_fresh_box_each_time()
    {
        var obj = new object();
        var boxed = (object)new Rect(1, 1, 1, 1);

        // The same object pushed twice keeps 1024. Each unboxed Rect takes a new handle, 1025 and
        // 1026. The value boxed beforehand is already an object, so it gets 1027 once and keeps
        // it, even through PushStruct.
        Assert.Equal("kiln:1024:65535 | kiln:1024:65535 | kiln:1025:65535 | kiln:1026:65535 | kiln:1027:65535 | kiln:1027:65535", Pushed(() =>
        {
            QnVm.PushObject(obj);
            QnVm.PushObject(obj);
            QnVm.PushStruct(new Rect(1, 1, 1, 1));
            QnVm.PushStruct(new Rect(1, 1, 1, 1));
            QnVm.PushStruct(boxed);
            QnVm.PushValue(boxed);
        }));
    }

    /// <summary>
    /// Has no class id of its own in these tests, so a push has to look to its base, Exception.
    /// </summary>
    public sealed class Derived : Exception
    {
    }

    [Fact]
    public void The_class_id_is_the_exact_class_then_the_limit_then_the_nearest_registered_base()
    {
        QnVm.RegisterType(typeof(object), 192);
        QnVm.RegisterType(typeof(Exception), 300);
        QnVm.RegisterType(typeof(GameObject), 301);

        // Derived falls back to Exception's 300, but with the limit GameObject it takes 301,
        // although it does not inherit from GameObject. Rect reaches object's 192 through its
        // bases. The type object for void has handle 1 and uses up no object handle: the struct
        // after it gets 1028, right after 1027.
        Assert.Equal("kiln:1024:192 | kiln:1025:300 | kiln:1026:301 | kiln:1027:301 | kiln:1:192 | kiln:1028:192", Pushed(() =>
        {
            QnVm.PushObject(new object());
            QnVm.PushObject(new Derived());
            QnVm.PushObject(new GameObject("a"));
            QnVm.PushObject(new Derived(), typeof(GameObject));
            QnVm.PushObject(typeof(void));
            QnVm.PushStruct(new Rect());
        }));
    }

    [Fact]
    public void A_type_handed_out_as_a_value_does_not_become_its_objects_class()
    {
        QnVm.RegisterType(typeof(Exception), 300);

        // The unregistered type object takes an object handle; its instances still go by their registered base.
        Assert.Equal("kiln:1024:65535 | kiln:1025:300", Pushed(() =>
        {
            QnVm.PushObject(typeof(Derived));
            QnVm.PushObject(new Derived());
        }));
    }

    [Fact]
    public void A_destroyed_engine_object_is_nil_as_a_pushed_value()
    {
        // The variable still refers to a managed object after the destruction; only the engine
        // counts it as gone.
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);

        Assert.Equal("nil", Pushed(() => QnVm.PushObject(go)));
        // No handle was made for the destroyed object on the way to nil.
        Assert.Equal(-1, QnVm.Handles.GetRefId(go));
    }

    [Fact]
    public void An_array_push_stores_its_elements_through_the_return_cell_by_the_store_rules()
    {
        var gone = new GameObject("gone");
        EngineObject.DestroyImmediate(gone);

        // Inside an array a destroyed object keeps its handle form, unlike a direct push, which
        // gives nil.
        Assert.Equal("[kiln:1024:65535, nil, int:5, Vector2(1, 2)]", Pushed(() => QnVm.PushArray(new object?[] { gone, null, 5L, new Vector2(1, 2) })));
        // The return cell still holds the last element stored, which shows the way the elements
        // took.
        Assert.Equal(FakeValue.Struct(toqn.api.ToQnValueType.Vector2, 1, 2), FakeToqn.Returned);
        Assert.Equal("[int:1, int:-2]", Pushed(() => QnVm.PushArrayInt([1, -2])));
        Assert.Equal("[]", Pushed(() => QnVm.PushArray(Array.Empty<string>())));
        // The cast hides the element type from the compiler, so the push has to work from the
        // array object itself.
        Assert.Equal("[string:a, string:b]", Pushed(() => QnVm.PushArray((object)new[] { "a", "b" })));
    }

    [Fact]
    public void An_array_push_without_an_array_fails_before_pushing()
    {
        FakeToqn.HostPushes.Clear();
        Assert.Throws<NullReferenceException>(() => QnVm.PushArray<int>(null!));
        Assert.Throws<NullReferenceException>(() => QnVm.PushArrayInt(null!));
        // An object that is no array ends in the same exception as null.
        Assert.Throws<NullReferenceException>(() => QnVm.PushArray("not an array"));
        Assert.Empty(FakeToqn.HostPushes);
    }

    [Fact]
    public void A_multi_dimensional_array_fails_after_the_script_array_is_pushed()
    {
        FakeToqn.HostPushes.Clear();
        Assert.Throws<ArgumentException>(() => QnVm.PushArray((object)new int[1, 1]));
        // The failure comes only when the elements are read, so the script array pushed before it
        // stays in the record.
        Assert.Single(FakeToqn.HostPushes);
    }

    [Fact]
    public void The_reservations_hand_back_their_cells()
    {
        nint nil = QnVm.Reserve();
        nint array = QnVm.ReserveArray(2);
        nint map = QnVm.ReserveMap(3);

        // A plain cell starts as nil and an array starts with as many nils as were asked for; for
        // the map, the fake shows the requested size, 3, as its integer.
        Assert.Equal(FakeValue.Nil, FakeToqn.Cell(nil));
        Assert.Equal("[nil, nil]", FakeToqn.Cell(array).ToString());
        Assert.Equal(3, FakeToqn.Cell(map).Int);
    }
}

/*
 * Checks what a host value becomes when QnVm writes it into a script cell. Most tests reserve a
 * cell, store into it and compare the text form of what FakeToqn then holds. Simple values become
 * script values, registered wrappers become the script value they hold, and other objects become a
 * kiln reference made of a handle and a class id. Handles are counted from 1024 in each test, so
 * the expected numbers depend on a fresh registry and on the order of the stores.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>Host values stored into existing cells, row by row of the general store, and the plain stores.</summary>
public sealed class StoreTests : QnVmTestBase
{
    /// <summary>
    /// The byte base makes the store convert from an underlying type other than int.
    /// </summary>
    enum Small : byte
    {
        Three = 3,
    }

    /// <summary>
    /// Gives the cell's content as text, so that rows of different kinds can share one comparison.
    /// </summary>
    static string Stored(Action<nint> store)
    {
        nint cell = QnVm.Reserve();
        store(cell);
        return FakeToqn.Cell(cell).ToString();
    }

    /// <summary>
    /// The declared type decides for enumerations: Small.Three is stored as int:3, but as a
    /// reference when passed as object. An unsigned integer passed as object is still stored as a
    /// number. Text ends at the first zero character, so "a\0b" keeps only "a". The float 0.1f is
    /// widened to 64 bits, which shows its rounding as 0.10000000149011612.
    /// </summary>
    public static TheoryData<string, Action<nint>, string> GeneralStoreRows => new()
    {
        { "null", p => QnVm.SetValue<object?>(p, null), "nil" },
        { "enumeration, unrecorded", p => QnVm.SetValue(p, Small.Three), "int:3" },
        { "character", p => QnVm.SetValue(p, 'A'), "int:65" },
        { "32-bit integer", p => QnVm.SetValue(p, -7), "int:-7" },
        { "bool", p => QnVm.SetValue(p, true), "bool:1" },
        { "text", p => QnVm.SetValue(p, "a\0b"), "string:a" },
        { "32-bit float", p => QnVm.SetValue(p, 0.1f), "real:0.10000000149011612" },
        { "64-bit float", p => QnVm.SetValue(p, 2.5), "real:2.5" },
        { "Vector2Int", p => QnVm.SetValue(p, new Vector2Int(1, 2)), "Vector2Int(1, 2)" },
        { "Vector3Int", p => QnVm.SetValue(p, new Vector3Int(1, 2, 3)), "Vector3Int(1, 2, 3)" },
        { "Vector2", p => QnVm.SetValue(p, new Vector2(1, 2)), "Vector2(1, 2)" },
        { "Vector3", p => QnVm.SetValue(p, new Vector3(1, 2, 3)), "Vector3(1, 2, 3)" },
        { "Vector4", p => QnVm.SetValue(p, new Vector4(1, 2, 3, 4)), "Vector4(1, 2, 3, 4)" },
        { "Color", p => QnVm.SetValue(p, new Color(1, 0, 0, 1)), "Color(1, 0, 0, 1)" },
        { "Quaternion", p => QnVm.SetValue(p, new Quaternion(0, 0, 0, 1)), "Quaternion(0, 0, 0, 1)" },
        { "other value type", p => QnVm.SetValue(p, new Rect()), "kiln:1024:65535" },
        { "class", p => QnVm.SetValue(p, new object()), "kiln:1024:65535" },
        // Deliberate: a stored array is a reference to the host array, and so is a value tuple.
        { "array", p => QnVm.SetValue(p, new[] { 1 }), "kiln:1024:65535" },
        { "value tuple", p => QnVm.SetValue(p, (1, 2)), "kiln:1024:65535" },
        { "enumeration in an object variable", p => QnVm.SetValue<object>(p, Small.Three), "kiln:1024:65535" },
        // Integers of every width are stored as script integers.
        { "64-bit integer", p => QnVm.SetValue(p, 5L), "int:5" },
        { "pointer-sized integer", p => QnVm.SetValue(p, (nint)(-5)), "int:-5" },
        { "8-bit unsigned", p => QnVm.SetValue(p, (byte)255), "int:255" },
        { "16-bit signed", p => QnVm.SetValue(p, (short)-2), "int:-2" },
        { "32-bit unsigned", p => QnVm.SetValue<object>(p, 4294967295u), "int:4294967295" },
        { "64-bit unsigned in range", p => QnVm.SetValue(p, 12UL), "int:12" },
    };

    [Theory]
    [MemberData(nameof(GeneralStoreRows))]
    public void Each_row_of_the_general_store(string row, Action<nint> store, string expected)
    {
        string stored = Stored(store);
        RowAssert.Equal(expected, stored, row);
    }

    [Fact]
    public void An_unsigned_value_above_the_signed_range_is_refused_and_the_cell_is_left_alone()
    {
        nint cell = QnVm.Reserve();
        // Script integers are signed 64-bit, so the limit is 9223372036854775807. The range is
        // checked before the write, which is why the cell is still nil.
        Assert.Throws<ToQnRuntimeException>(() => QnVm.SetValue(cell, ulong.MaxValue));
        Assert.Equal(FakeValue.Nil, FakeToqn.Cell(cell));
    }

    [Fact]
    public void A_registered_wrapper_is_stored_as_the_script_value_it_holds_and_the_stack_is_left_as_it_was()
    {
        var function = new QnFunction(900);
        var obj = new QnObject(901);
        QnVm.HoldQnRef(function);
        QnVm.HoldQnRef(obj);
        nint cell = QnVm.Reserve();
        // Storing a wrapper may pass through the library's stack, so the depth is noted to prove
        // that nothing is left on it.
        int depth = FakeToqn.Stack.Count;

        QnVm.SetValue(cell, function);
        Assert.Equal(FakeValue.Function(900), FakeToqn.Cell(cell));
        // The wrapper is recognised by its runtime type, even when declared as object.
        QnVm.SetValue<object>(cell, obj);
        Assert.Equal(FakeValue.Object(901), FakeToqn.Cell(cell));

        Assert.Equal(depth, FakeToqn.Stack.Count);
        // Handle 902 was never registered, so its wrapper is refused like a released one.
        Assert.Throws<QnRefNotFoundException>(() => QnVm.SetValue(cell, new QnFunction(902)));
    }

    [Fact]
    public void A_destroyed_engine_object_is_stored_as_the_reference_it_still_is()
    {
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);
        // Destroying the object must not turn the stored value into nil.
        Assert.Equal("kiln:1024:65535", Stored(p => QnVm.SetValue(p, go)));
    }

    [Fact]
    public void The_class_id_is_the_exact_class_only_and_a_struct_gets_a_new_handle_every_time()
    {
        QnVm.RegisterType(typeof(Exception), 300);
        var obj = new Exception();
        object box = new Rect();

        // InvalidOperationException derives from the registered Exception but does not inherit its
        // id 300, so it gets 65535, the id of an unregistered class. It takes handle 1024. The
        // same exception stored twice keeps 1025, while the same boxed struct takes 1026 and then
        // 1027.
        Assert.Equal("kiln:1024:65535", Stored(p => QnVm.SetValue(p, new InvalidOperationException())));
        Assert.Equal("kiln:1025:300", Stored(p => QnVm.SetValue(p, obj)));
        Assert.Equal("kiln:1025:300", Stored(p => QnVm.SetValue(p, obj)));
        Assert.Equal("kiln:1026:65535", Stored(p => QnVm.SetValue(p, box)));
        Assert.Equal("kiln:1027:65535", Stored(p => QnVm.SetValue(p, box)));
    }

    [Fact]
    public void A_recorded_enumeration_is_stored_with_its_id()
    {
        // Once recorded, the enumeration is stored as enum6:3 instead of int:3. The last form
        // takes the number and the id directly and needs no recorded type.
        QnVm.RegisterEnum(typeof(Small), 6);
        Assert.Equal("enum6:3", Stored(p => QnVm.SetValue(p, Small.Three)));
        Assert.Equal("enum6:3", Stored(p => QnVm.SetEnum(p, Small.Three)));
        Assert.Equal("enum2:9", Stored(p => QnVm.SetEnum(p, 9, 2)));
    }

    [Fact]
    public void An_enumeration_member_map_is_filled_through_two_scratch_cells()
    {
        nint map = QnVm.ReserveMap(2);
        nint key = QnVm.Reserve();
        nint value = QnVm.Reserve();
        foreach ((string name, int number) in new[] { ("None", 0), ("Eight", 8) })
        {
            // The two cells are overwritten on each pass, so MapSet has to copy their contents. If
            // it kept the cells themselves, both entries would end up as Eight.
            QnVm.SetString(key, name);
            QnVm.SetInt(value, number);
            QnVm.MapSet(map, key, value);
        }

        Assert.Equal(
            new Dictionary<string, FakeValue> { ["string:None"] = FakeValue.Integer(0), ["string:Eight"] = FakeValue.Integer(8) },
            FakeToqn.Cell(map).Entries);
    }

    [Fact]
    public void An_array_element_is_stored_through_the_return_cell()
    {
        nint array = QnVm.ReserveArray(2);

        // The value is first written to the library's return cell and copied into the element from
        // there, so the return cell still holds it afterwards. Index 0 is not touched and stays
        // nil.
        QnVm.ArraySet(array, 1, "second");

        Assert.Equal("[nil, string:second]", FakeToqn.Cell(array).ToString());
        Assert.Equal(FakeValue.String("second"), FakeToqn.Returned);
    }
}

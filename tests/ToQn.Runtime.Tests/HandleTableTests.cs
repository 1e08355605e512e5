/*
 * Pins down how the handle table ties host objects and types to the ids that scripts hold. Most
 * tests keep an object through QnVm, read it back by id, and then check the reverse direction with
 * GetRefId, because both directions must agree after an update or a free. Small ids stand for
 * types and stay registered, while kept objects count up from 1024. Tests that need the handle a
 * script would receive push a value and read it from the fake library's record.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

public sealed class HandleTableTests : QnVmTestBase
{
    [Fact]
    public void Object_ids_start_at_1024_and_are_never_reused()
    {
        // The expected ids are absolute, so this needs a table that has not handed out an object
        // id yet. Freeing 1024 does not bring it back: the third object gets 1026.
        long first = QnVm.KeepObject(new object());
        long second = QnVm.KeepObject(new object());
        QnVm.Free(first);
        long third = QnVm.KeepObject(new object());

        Assert.Equal([1024L, 1025L, 1026L], [first, second, third]);
    }

    [Fact]
    public void Keeping_twice_gives_two_ids_while_get_or_add_gives_one()
    {
        var obj = new object();
        Assert.NotEqual(QnVm.KeepObject(obj), QnVm.KeepObject(obj));

        var other = new object();
        // The second call finds the entry the first one made, whereas KeepObject hands out a new
        // id on each call.
        Assert.Equal(QnVm.Handles.GetOrAddRefId(other), QnVm.Handles.GetOrAddRefId(other));
    }

    [Fact]
    public void Objects_are_keyed_by_identity_not_by_equality()
    {
        // Building the strings at run time gives two instances with equal text. Two equal literals
        // would be interned into one object and the test would prove nothing.
        string a = new('x', 3);
        string b = new('x', 3);

        Assert.NotEqual(QnVm.Handles.GetOrAddRefId(a), QnVm.Handles.GetOrAddRefId(b));
    }

    [Fact]
    public void Id_zero_is_no_object_and_an_unknown_id_is_an_error()
    {
        Assert.Null(QnVm.TransObject(0));
        Assert.Null(QnVm.TransObject<string>(0));
        // For a value type, id 0 gives the default value, since null cannot be returned.
        Assert.Equal(0, QnVm.TransObject<int>(0));

        var error = Assert.Throws<ToQnRuntimeException>(() => QnVm.TransObject(5000));
        Assert.Equal("ILLEGAL_OBJECT_ID  5000", error.Message);
    }

    [Theory]
    [InlineData(typeof(void), 1)]
    [InlineData(typeof(double), 3)]
    [InlineData(typeof(float), 3)]
    [InlineData(typeof(long), 2)]
    [InlineData(typeof(uint), 2)]
    [InlineData(typeof(char), 2)]
    [InlineData(typeof(int), 2)]
    [InlineData(typeof(string), 10)]
    [InlineData(typeof(bool), 99)]
    [InlineData(typeof(Array), 13)]
    [InlineData(typeof(Vector2), 128)]
    [InlineData(typeof(Vector3), 129)]
    [InlineData(typeof(Vector4), 130)]
    [InlineData(typeof(Color), 131)]
    [InlineData(typeof(Quaternion), 132)]
    [InlineData(typeof(Vector2Int), 133)]
    [InlineData(typeof(Vector3Int), 134)]
    [InlineData(typeof(QnFunction), 12)]
    [InlineData(typeof(QnObject), 9)]
    public void The_runtime_value_kinds_have_their_preset_type_ids(Type type, long id)
    {
        Assert.Equal(id, QnVm.Handles.GetRefId(type));
    }

    [Fact]
    public void A_shared_type_id_reads_back_as_the_last_type_registered_under_it()
    {
        // Several types share an id, such as int, long and char under 2, but the way back from an
        // id can give only one of them.
        Assert.Same(typeof(int), QnVm.TransObject(2));
        Assert.Same(typeof(float), QnVm.TransObject(3));
        // Only the low 16 bits name the type here: (100 << 16) | 10 is 6553610 and still reads as
        // type id 10.
        Assert.Same(typeof(string), QnVm.TypeIdToType((100L << 16) | 10));
        Assert.Same(typeof(int), QnVm.TypeIdToType((253L << 16) | 2));
        Assert.Null(QnVm.TypeIdToType(0));
    }

    [Fact]
    public void Typed_lookup_of_an_object_of_another_type_is_an_invalid_cast()
    {
        long id = QnVm.KeepObject(new object());
        Assert.Throws<InvalidCastException>(() => QnVm.TransObject<string>(id));
    }

    [Fact]
    public void Update_replaces_the_object_under_its_id_and_forgets_the_old_one()
    {
        // The numbers are boxed once here, so the later checks compare these very boxes and not
        // their values.
        object before = 1;
        object after = 2;
        long id = QnVm.KeepObject(before);

        QnVm.UpdateObject(after, id);

        Assert.Same(after, QnVm.TransObject(id));
        Assert.Equal(id, QnVm.Handles.GetRefId(after));
        // GetRefId answers -1 for an object without an id. A leftover reverse entry would lead
        // from the replaced object to an id that now holds another one.
        Assert.Equal(-1, QnVm.Handles.GetRefId(before));
    }

    [Fact]
    public void Freeing_an_id_never_handed_out_changes_nothing()
    {
        var obj = new object();
        long id = QnVm.KeepObject(obj);

        QnVm.Free(0);
        QnVm.Free(99999);

        Assert.Same(obj, QnVm.TransObject(id));
    }

    [Theory]
    [InlineData(1L)]
    [InlineData(2L)]
    [InlineData(10L)]
    [InlineData(134L)]
    [InlineData(1023L)]
    public void The_destruct_of_a_type_id_keeps_the_type(long typeId)
    {
        // An id may hold nothing. Null then stands for that state both before and after the free,
        // and the reverse check below is skipped.
        object? before = QnVm.Handles.TryGetObject(typeId, out object? held) ? held : null;

        QnVm.Free(typeId);

        Assert.Same(before, QnVm.Handles.TryGetObject(typeId, out object? after) ? after : null);
        if (before != null)
        {
            Assert.Equal(typeId, QnVm.Handles.GetRefId(before));
        }
    }

    [Fact]
    public void A_type_object_pushed_as_a_value_survives_the_destruct_of_its_handle()
    {
        QnVm.PushValue(typeof(string));
        // The last recorded push is the one just made, and its integer is the handle a script
        // would get and later destruct.
        long handle = FakeToqn.HostPushes[^1].Int;

        QnVm.Free(handle);

        Assert.Equal(10, handle);
        Assert.Same(typeof(string), QnVm.TypeIdToType(10));
    }

    [Fact]
    public void Freeing_an_older_id_of_an_object_kept_twice_keeps_the_reverse_entry_of_the_newer()
    {
        var obj = new object();
        long older = QnVm.KeepObject(obj);
        long newer = QnVm.KeepObject(obj);

        // The reverse entry already points to the newer id, so freeing the older one must remove
        // it only if it still names that older id.
        QnVm.Free(older);

        Assert.Equal(newer, QnVm.Handles.GetRefId(obj));
        Assert.Same(obj, QnVm.TransObject(newer));
        QnVm.Free(newer);
        Assert.Equal(-1, QnVm.Handles.GetRefId(obj));
    }

    /// <summary>
    /// The test passes in the id of a held string, and rows that need another object keep their
    /// own. That happens inside the lambda, so the object enters the table while the test runs and
    /// not while the rows are built.
    /// </summary>
    public static TheoryData<string, Func<long, object?>, object?> TypedLookups => new()
    {
        { "class", id => QnVm.TransObject<string>(id), "held text" },
        { "base class", id => QnVm.TransObject<object>(id), "held text" },
        { "interface", id => QnVm.TransObject<IComparable>(id), "held text" },
        { "value struct", id => QnVm.TransObject<Rect>(QnVm.KeepObject(new Rect(1, 2, 3, 4))), new Rect(1, 2, 3, 4) },
        { "optional value", id => QnVm.TransObject<Color?>(QnVm.KeepObject(Color.red)), Color.red },
        { "unsigned 64-bit", id => QnVm.TransObject<ulong>(QnVm.KeepObject(7UL)), 7UL },
        { "type object", _ => QnVm.TransObject<Type>(10), typeof(string) },
        { "id 0 of a class", _ => QnVm.TransObject<string>(0), null },
        { "id 0 of a struct", _ => QnVm.TransObject<Rect>(0), default(Rect) },
        { "id 0 of an optional value", _ => QnVm.TransObject<int?>(0), null },
    };

    [Theory]
    [MemberData(nameof(TypedLookups))]
    public void A_typed_lookup_gives_the_held_object_as_the_type_asked_for(string what, Func<long, object?> lookup, object? expected)
    {
        long id = QnVm.KeepObject("held text");
        RowAssert.Equal(expected, lookup(id), what);
    }

    /// <summary>
    /// A held value is unboxed and not converted, so a long of 7 does not come back as an optional
    /// int even though the number would fit.
    /// </summary>
    public static TheoryData<string, Action> CastFailures => new()
    {
        { "unrelated class", () => QnVm.TransObject<Exception>(10) },
        { "struct of another type", () => QnVm.TransObject<Rect>(QnVm.KeepObject(new Vector2(1, 2))) },
        { "optional of another type", () => QnVm.TransObject<int?>(QnVm.KeepObject(7L)) },
    };

    [Theory]
    [MemberData(nameof(CastFailures))]
    public void A_typed_lookup_of_an_object_of_another_type_is_an_invalid_cast_for_every_kind(string what, Action lookup)
    {
        Assert.True(Assert.Throws<InvalidCastException>(lookup) != null, what);
    }

    [Fact]
    public void Every_lookup_through_the_table_names_an_unknown_id_the_same_way()
    {
        Assert.Equal("ILLEGAL_OBJECT_ID  5000", Assert.Throws<ToQnRuntimeException>(() => QnVm.TransObject<string>(5000)).Message);
        Assert.Equal("ILLEGAL_OBJECT_ID  5000", Assert.Throws<ToQnRuntimeException>(() => QnVm.TypeIdToType(5000)).Message);
        // An id below 1024 is no guarantee of a type: nothing is registered under 14, so it fails
        // with the same message as 5000.
        Assert.Equal("ILLEGAL_OBJECT_ID  14", Assert.Throws<ToQnRuntimeException>(() => QnVm.TypeIdToType(14)).Message);
    }

    [Fact]
    public void A_binding_writes_a_changed_struct_back_under_the_same_handle()
    {
        QnVm.PushStruct(new Rect(0, 0, 1, 1));
        long handle = FakeToqn.HostPushes[^1].Int;

        // Rect is a struct, so this is a copy. Changing its width leaves the held box alone until
        // UpdateObject stores the new value.
        Rect rect = QnVm.TransObject<Rect>(handle);
        rect.width = 5;
        QnVm.UpdateObject(rect, handle);

        Assert.Equal(5, QnVm.TransObject<Rect>(handle).width);
        // The update puts a new box under the handle, and the reverse entry has to follow it, or
        // the next lookup of that box would find no id.
        Assert.Equal(handle, QnVm.Handles.GetRefId(QnVm.TransObject(handle)!));
    }

    [Fact]
    public void A_stop_and_a_new_start_keep_held_ids_and_go_on_counting()
    {
        AddEntryProgram();
        Start();
        var obj = new object();
        long id = QnVm.KeepObject(obj);

        QnVm.StopQn();
        Start();

        Assert.Same(obj, QnVm.TransObject(id));
        // The next id follows directly on the earlier one, so neither the stop nor the second
        // start resets the counter or uses up an id.
        Assert.Equal(id + 1, QnVm.KeepObject(new object()));
    }

    [Fact]
    public void Two_equal_boxed_structs_are_two_keys()
    {
        object a = new Vector2(1, 1);
        object b = new Vector2(1, 1);
        // Each assignment above makes its own box, so equal contents still give two ids. Keying by
        // value would let two script handles share one struct.
        Assert.NotEqual(QnVm.Handles.GetOrAddRefId(a), QnVm.Handles.GetOrAddRefId(b));
    }

    [Fact]
    public void A_destroyed_engine_object_is_still_found_by_identity()
    {
        var go = new GameObject("gone");
        long id = QnVm.KeepObject(go);
        EngineObject.DestroyImmediate(go);

        // The reverse lookup goes by reference, so destroying the engine object changes neither
        // its id nor what the id returns.
        Assert.Equal(id, QnVm.Handles.GetRefId(go));
        Assert.Same(go, QnVm.TransObject<GameObject>(id));
    }
}

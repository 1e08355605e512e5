using KilnEngine;
using toqn.runtime;

namespace ToQn.Runtime.Tests;

public sealed class HandleTableTests : QnVmTestBase
{
    [Fact]
    public void Object_ids_start_at_1024_and_are_never_reused()
    {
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
        Assert.Equal(QnVm.Handles.GetOrAddRefId(other), QnVm.Handles.GetOrAddRefId(other));
    }

    [Fact]
    public void Objects_are_keyed_by_identity_not_by_equality()
    {
        string a = new('x', 3);
        string b = new('x', 3);

        Assert.NotEqual(QnVm.Handles.GetOrAddRefId(a), QnVm.Handles.GetOrAddRefId(b));
    }

    [Fact]
    public void Id_zero_is_no_object_and_an_unknown_id_is_an_error()
    {
        Assert.Null(QnVm.TransObject(0));
        Assert.Null(QnVm.TransObject<string>(0));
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
        Assert.Same(typeof(int), QnVm.TransObject(2));
        Assert.Same(typeof(float), QnVm.TransObject(3));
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
        object before = 1;
        object after = 2;
        long id = QnVm.KeepObject(before);

        QnVm.UpdateObject(after, id);

        Assert.Same(after, QnVm.TransObject(id));
        Assert.Equal(id, QnVm.Handles.GetRefId(after));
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
}

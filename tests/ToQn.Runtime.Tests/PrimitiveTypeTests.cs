/*
 * Checks the table of primitive script types against the fake library, which records native calls,
 * pushes and the returned value. BindType is tested for the calls it makes and for the text copies
 * it holds during them, and the types in QnPrimitive.Instance for their push and set delegates and
 * defaults.
 */
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>The primitive script types' own moves, on the recording library.</summary>
public sealed class PrimitiveTypeTests : QnVmTestBase
{
    [Fact]
    public void BindType_binds_the_seven_value_structs_to_their_stub_programs_in_order()
    {
        QnPrimitive.BindType();

        // The whole sequence is compared, and it does not follow the ids: 133 and 134 come before
        // 130.
        Assert.Equal(
        [
            "qn_bind_type 128 /toqn/value_struct/W_Vector2.qn Vector2",
            "qn_bind_type 129 /toqn/value_struct/W_Vector3.qn Vector3",
            "qn_bind_type 133 /toqn/value_struct/W_Vector2Int.qn Vector2Int",
            "qn_bind_type 134 /toqn/value_struct/W_Vector3Int.qn Vector3Int",
            "qn_bind_type 130 /toqn/value_struct/W_Vector4.qn Vector4",
            "qn_bind_type 131 /toqn/value_struct/W_Color.qn Color",
            "qn_bind_type 132 /toqn/value_struct/W_Quaternion.qn Quaternion",
        ],
            FakeToqn.Calls);
    }

    [Fact]
    public void The_program_path_and_class_name_copies_live_for_the_call_only()
    {
        int before = Utf8Text.UnfreedOnThisThread;

        QnPrimitive.BindType();

        // Each of the seven calls sees exactly two copies, the path and the class name. If copies
        // were kept until the end, the count would climb to before + 4 at the second call.
        Assert.Equal(Enumerable.Repeat(before + 2, 7), FakeToqn.CopiesHeldAtBindType);
        Assert.Equal(before, Utf8Text.UnfreedOnThisThread);
    }

    [Fact]
    public void Only_the_integer_type_moves_values_and_every_type_has_its_default()
    {
        QnType integer = QnPrimitive.Instance.Types[ToQnValueType.INTEGER];
        integer.m_push_method!(5);
        // The setter writes to the cell it is given, here the return cell, while the push method
        // above adds to the host's pushes.
        integer.m_set_method!(FakeToqn.ReturnCell, 6L);

        Assert.Equal([FakeValue.Integer(5)], FakeToqn.HostPushes);
        Assert.Equal(FakeValue.Integer(6), FakeToqn.Returned);
        Assert.All(QnPrimitive.Instance.Types.Values.Where(t => t.m_qn_type != ToQnValueType.INTEGER), t => Assert.Null(t.m_push_method));
        Assert.Equal(0f, QnPrimitive.Instance.Types[ToQnValueType.REAL].m_default_value);
        Assert.Equal(false, QnPrimitive.Instance.Types[ToQnValueType.BOOL].m_default_value);
        Assert.Null(QnPrimitive.Instance.Types[ToQnValueType.STRING].m_default_value);
    }
}

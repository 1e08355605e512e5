using KilnEngine;
using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    public static void SetInt(nint p, int v) => qn_set_int(p, v);

    public static void SetEnum(nint p, long enumVal, short enumId) => qn_set_enum(p, enumVal, enumId);

    public static unsafe void SetString(nint p, string? val)
    {
        using var text = new Utf8Copy(val);
        qn_set_string(p, text.Ptr);
    }

    public static void MapSet(nint m, nint key, nint val) => qn_map_set(m, key, val);

    /// <summary>Stores an enumeration value: as that enumeration when its id is recorded, else as its number.</summary>
    public static void SetEnum<T>(nint p, T val)
    {
        long number = EnumNumber(val);
        if (ms_instance.m_qn_enum_ids.TryGetValue(typeof(T), out short id))
        {
            qn_set_enum(p, number, id);
        }
        else
        {
            qn_set_int(p, number);
        }
    }

    /// <summary>
    /// Overwrites cell <paramref name="p"/> with a host value, by its run-time type: numbers, texts, value
    /// structs and script handles as script values, everything else as a host-object reference of its exact
    /// class. Only null becomes nil: a destroyed engine object is stored as the reference it still is.
    /// </summary>
    public static void SetValue<T>(nint p, T val)
    {
        if (val == null)
        {
            qn_set_nil(p);
            return;
        }
        if (typeof(T).IsEnum)
        {
            SetEnum(p, val);
            return;
        }
        if (TryScriptInteger(val, out long integer))
        {
            qn_set_int(p, integer);
            return;
        }
        switch (val)
        {
            case bool b:
                qn_set_bool(p, b ? 1 : 0);
                return;
            case string s:
                SetString(p, s);
                return;
            case float f:
                qn_set_real(p, f);
                return;
            case double d:
                qn_set_real(p, d);
                return;
            case Vector2Int v2i:
                qn_set_vector2_int(p, v2i.x, v2i.y);
                return;
            case Vector3Int v3i:
                qn_set_vector3_int(p, v3i.x, v3i.y, v3i.z);
                return;
            case Vector2 v2:
                qn_set_vector2(p, v2.x, v2.y);
                return;
            case Vector3 v3:
                qn_set_vector3(p, v3.x, v3.y, v3.z);
                return;
            case Vector4 v4:
                qn_set_vector4(p, v4.x, v4.y, v4.z, v4.w);
                return;
            case Color c:
                qn_set_color(p, c.r, c.g, c.b, c.a);
                return;
            case Quaternion q:
                qn_set_quaternion(p, q.x, q.y, q.z, q.w);
                return;
            case QnFunction function:
                EnsureRegistered(function);
                CopyIntoCell(p, qn_push_function(function.Ptr));
                return;
            case QnObject obj:
                EnsureRegistered(obj);
                CopyIntoCell(p, qn_push_object(obj.Ptr));
                return;
        }
        HandleTable table = ms_instance.m_handle_table;
        long handle = val.GetType().IsValueType ? table.HoldObject(val) : table.GetOrAddRefId(val);
        qn_set_kiln_object(p, handle, (int)table.GetClassId(val.GetType()));
    }

    /// <summary>
    /// Copies the value of the freshly pushed <paramref name="pushed"/> into cell <paramref name="p"/>. The
    /// library has no store of a script handle into an existing cell, so the value passes through a
    /// one-element array; both pushed cells are popped again.
    /// </summary>
    static void CopyIntoCell(nint p, nint pushed)
    {
        nint carrier = qn_push_array(1);
        qn_array_set(carrier, pushed, 0);
        qn_array_get(carrier, p, 0);
        qn_pop_stack(2);
    }
}

using KilnEngine;
using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    public static void PushNil() => qn_push_nil();

    public static void PushBool(bool flag) => qn_push_bool(flag ? 1 : 0);

    public static void PushInt(int num) => qn_push_int(num);

    public static void PushInt(uint num) => qn_push_int(num);

    public static void PushInt(long num) => qn_push_int(num);

    public static void PushFloat(float f) => qn_push_real(f);

    public static void PushFloat(double f) => qn_push_real(f);

    public static unsafe void PushString(string? s)
    {
        if (s == null)
        {
            qn_push_nil();
            return;
        }
        using var text = new Utf8Copy(s);
        qn_push_string(text.Ptr);
    }

    public static void PushEnum(long val, short enum_id) => qn_push_enum(val, enum_id);

    public static void PushEnum<TEnum>(TEnum val)
        where TEnum : struct, Enum
    {
        long number = EnumNumber(val);
        if (ms_instance.m_qn_enum_ids.TryGetValue(typeof(TEnum), out short id))
        {
            qn_push_enum(number, id);
        }
        else
        {
            qn_push_int(number);
        }
    }

    /// <summary>Pushes the script function a wrapper holds; a wrapper a stop, reset or release unregistered is refused.</summary>
    public static void PushQnFunction(QnFunction function)
    {
        EnsureRegistered(function);
        qn_push_function(function.Ptr);
    }

    /// <summary>Pushes the script object a wrapper holds; a wrapper a stop, reset or release unregistered is refused.</summary>
    public static void PushQnObject(QnObject obj)
    {
        EnsureRegistered(obj);
        qn_push_object(obj.Ptr);
    }

    /// <summary>
    /// Pushes a host object under its handle with the class id of the nearest bound class of its run-time type;
    /// null or a destroyed engine object is pushed as nil.
    /// </summary>
    public static void PushObject<T>(T obj, Type? limit = null)
    {
        if (UtilType.IsNullOrDestroyed(obj))
        {
            qn_push_nil();
            return;
        }
        HandleTable table = ms_instance.m_handle_table;
        long handle = table.GetOrAddRefId(obj!);
        Type exact = obj!.GetType();
        long classId = table.GetClassId(exact);
        if (classId == -1 && limit != null)
        {
            classId = table.GetClassId(limit);
        }
        for (Type? type = exact.BaseType; classId == -1 && type != null; type = type.BaseType)
        {
            classId = table.GetClassId(type);
        }
        qn_push_kiln_object(handle, (int)classId);
    }

    /// <summary>Pushes a value struct as a host object, boxed under a fresh handle.</summary>
    public static void PushStruct<T>(T obj, Type? limit = null)
    {
        HandleTable table = ms_instance.m_handle_table;
        object box = obj!;
        long handle = table.GetOrAddRefId(box);
        long classId = table.GetClassId(box.GetType());
        if (classId == -1 && limit != null)
        {
            classId = table.GetClassId(limit);
        }
        if (classId == -1)
        {
            classId = table.GetClassId(typeof(T));
        }
        if (classId == -1)
        {
            classId = table.GetClassId(typeof(object));
        }
        qn_push_kiln_object(handle, (int)classId);
    }

    /// <summary>Pushes any host value by its run-time type: numbers, texts and structs as script values, the rest as host objects.</summary>
    public static void PushValue<T>(T val, Type? limit = null)
    {
        if (val == null)
        {
            PushNil();
            return;
        }
        if (typeof(T).IsEnum)
        {
            long number = EnumNumber(val);
            if (ms_instance.m_qn_enum_ids.TryGetValue(typeof(T), out short id))
            {
                PushEnum(number, id);
            }
            else
            {
                PushInt(number);
            }
            return;
        }
        if (val is bool b)
        {
            PushBool(b);
            return;
        }
        if (TryScriptInteger(val, out long integer))
        {
            PushInt(integer);
            return;
        }
        switch (val)
        {
            case string s:
                PushString(s);
                return;
            case float f:
                PushFloat(f);
                return;
            case double d:
                PushFloat(d);
                return;
            case Array array:
                PushArray(array);
                return;
            case QnFunction function:
                PushQnFunction(function);
                return;
            case QnObject obj:
                PushQnObject(obj);
                return;
        }
        if (PushStructValue(val))
        {
            return;
        }
        Type runtimeType = val.GetType();
        if (UtilType.IsValueTuple(runtimeType))
        {
            PushArray(TupleItems(val));
        }
        else if (runtimeType.IsValueType)
        {
            PushStruct(val, limit);
        }
        else
        {
            PushObject(val, limit);
        }
    }

    /// <summary>
    /// The integer a host value of any integer width stands for. Every width crosses as a script integer, so
    /// that a number that leaves the scripts and comes back stays a number; an unsigned value above the signed
    /// 64-bit range has no script integer and is refused.
    /// </summary>
    static bool TryScriptInteger(object val, out long integer)
    {
        switch (val)
        {
            case char c: integer = c; return true;
            case int i: integer = i; return true;
            case long l: integer = l; return true;
            case nint n: integer = n; return true;
            case byte u8: integer = u8; return true;
            case sbyte i8: integer = i8; return true;
            case short i16: integer = i16; return true;
            case ushort u16: integer = u16; return true;
            case uint u32: integer = u32; return true;
            case ulong u64: integer = CheckedSigned(u64); return true;
            case nuint un: integer = CheckedSigned(un); return true;
            default: integer = 0; return false;
        }
    }

    static long CheckedSigned(ulong value) => value <= long.MaxValue ? (long)value
        : throw new ToQnRuntimeException(
            "The unsigned value " + value.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " is larger than the largest script integer " + long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));

    static object?[] TupleItems(object tuple) =>
        tuple.GetType().GetFields().Select(field => field.GetValue(tuple)).ToArray();

    /// <summary>Pushes one of the value structs the scripts know by value; false for any other value.</summary>
    static bool PushStructValue(object val)
    {
        switch (val)
        {
            case Vector2 v2:
                PushVector2(v2);
                return true;
            case Vector2Int v2i:
                PushVector2Int(v2i);
                return true;
            case Vector3 v3:
                PushVector3(v3);
                return true;
            case Vector3Int v3i:
                PushVector3Int(v3i);
                return true;
            case Vector4 v4:
                PushVector4(v4);
                return true;
            case Color color:
                PushColor(color);
                return true;
            case Quaternion q:
                PushQuaternion(q);
                return true;
            default:
                return false;
        }
    }

    public static void PushVector2(Vector2 v) => qn_push_vector2(v.x, v.y);

    public static void PushVector3(Vector3 v) => qn_push_vector3(v.x, v.y, v.z);

    /// <summary>Pushes the first three components as a <c>Vector3</c>; the fourth is not sent.</summary>
    public static void PushVector3(Vector4 v) => qn_push_vector3(v.x, v.y, v.z);

    public static void PushVector4(Vector4 v) => qn_push_vector4(v.x, v.y, v.z, v.w);

    public static void PushColor(Color c) => qn_push_color(c.r, c.g, c.b, c.a);

    public static void PushQuaternion(Quaternion q) => qn_push_quaternion(q.x, q.y, q.z, q.w);

    public static void PushVector2Int(Vector2Int v) => qn_push_vector2_int(v.x, v.y);

    public static void PushVector3Int(Vector3Int v) => qn_push_vector3_int(v.x, v.y, v.z);

    /// <summary>An enumeration value's underlying integer widened to 64 bits, whatever its width and sign.</summary>
    static long EnumNumber<TEnum>(TEnum val) => unchecked(val switch
    {
        ulong u => (long)u,
        Enum e when Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) == TypeCode.UInt64 => (long)Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture),
        _ => Convert.ToInt64(val, System.Globalization.CultureInfo.InvariantCulture),
    });
}

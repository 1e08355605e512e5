using KilnEngine;
using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>The host value of a cell, by its type word; unsupported kinds raise "NOT_SUPPORT_VALUE_TYPE".</summary>
    public static unsafe object? GetValue(nint ptr)
    {
        long word = qn_get_type(ptr);
        if ((word & KindMask) == KilnObjectKind)
        {
            return TransObject(qn_get_kiln_object(ptr));
        }
        switch (word)
        {
            case (long)ToQnValueType.NIL:
            case (long)ToQnValueType.TVOID:
                return null;
            case (long)ToQnValueType.INTEGER:
                return qn_get_int(ptr);
            case (long)ToQnValueType.REAL:
                return qn_get_real(ptr);
            case (long)ToQnValueType.VHANDLE:
                return GetQnObject(ptr);
            case (long)ToQnValueType.STRING:
                return Utf8Text.Read(qn_get_string(ptr));
            case (long)ToQnValueType.FUNCTION:
                return GetFunction(ptr);
            case (long)ToQnValueType.BOOL:
                return qn_get_int(ptr) == 1;
            default:
                return GetStructValue(ptr, word)
                    ?? throw new ToQnRuntimeException(nameof(ToQnErrorCode.NOT_SUPPORT_VALUE_TYPE));
        }
    }

    /// <summary>The value of a cell as <typeparamref name="T"/>: narrow integers and enumerations cut to T's width.</summary>
    public static T GetValue<T>(nint ptr)
    {
        Type type = typeof(T);
        if (type == typeof(int))
        {
            return (T)(object)unchecked((int)qn_get_int(ptr));
        }
        if (type == typeof(float))
        {
            return (T)(object)(float)qn_get_real(ptr);
        }
        if (type == typeof(byte) || type == typeof(short) || type == typeof(ushort) || type == typeof(char)
            || type == typeof(uint) || type == typeof(sbyte) || type.IsEnum)
        {
            return CutInteger<T>(qn_get_int(ptr));
        }
        if ((type == typeof(ulong) || type == typeof(nint) || type == typeof(nuint))
            && qn_get_type(ptr) == (long)ToQnValueType.INTEGER)
        {
            // These widths leave the host as script integers, so they come back as integers too.
            return CutInteger<T>(qn_get_int(ptr));
        }
        return (T)GetValue(ptr)!;
    }

    static T CutInteger<T>(long value)
    {
        Type type = typeof(T).IsEnum ? Enum.GetUnderlyingType(typeof(T)) : typeof(T);
        object cut = unchecked(Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => (object)(byte)value,
            TypeCode.SByte => (sbyte)value,
            TypeCode.Int16 => (short)value,
            TypeCode.UInt16 => (ushort)value,
            TypeCode.Char => (char)value,
            TypeCode.Int32 => (int)value,
            TypeCode.UInt32 => (uint)value,
            TypeCode.UInt64 => (ulong)value,
            _ when type == typeof(nint) => (nint)value,
            _ when type == typeof(nuint) => (nuint)value,
            _ => value,
        });
        return typeof(T).IsEnum ? (T)Enum.ToObject(typeof(T), cut) : (T)cut;
    }

    /// <summary>A value struct read from its components; null for a word that names none the host converts.</summary>
    static object? GetStructValue(nint ptr, long word) => word switch
    {
        (long)ToQnValueType.Vector2 => GetVector2(ptr),
        (long)ToQnValueType.Vector3 => GetVector3(ptr),
        (long)ToQnValueType.Vector4 => GetVector4(ptr),
        (long)ToQnValueType.Color => GetColor(ptr),
        (long)ToQnValueType.Quaternion => GetQuaternion(ptr),
        _ => null,
    };
}

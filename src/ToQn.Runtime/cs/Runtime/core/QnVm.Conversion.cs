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

    /// <summary>
    /// The value of a cell as <typeparamref name="T"/>. A number kind (every integer width, enumerations, both
    /// floats, bool) takes only a script value of its kind that fits it; nil reads as its zero.
    /// </summary>
    public static T GetValue<T>(nint ptr) => GetValue<T>(ptr, -1);

    /// <summary>
    /// The value of a cell as <typeparamref name="T"/>; <paramref name="element"/> is the array index the cell came
    /// from, or −1 for a single value. An element of a number kind must be a number of that kind: nil is refused there.
    /// </summary>
    static T GetValue<T>(nint ptr, long element)
    {
        Type type = typeof(T);
        if (type == typeof(int))
        {
            return (T)(object)FitInt(IntegerOf(ptr, type, element));
        }
        if (type == typeof(float))
        {
            return (T)(object)FitFloat(NumberOf(ptr, type, element));
        }
        if (type == typeof(double))
        {
            return (T)(object)NumberOf(ptr, type, element);
        }
        if (type == typeof(long) || type == typeof(byte) || type == typeof(short) || type == typeof(ushort) || type == typeof(char)
            || type == typeof(uint) || type == typeof(sbyte) || type == typeof(ulong) || type == typeof(nint) || type == typeof(nuint) || type.IsEnum)
        {
            return FitInteger<T>(IntegerOf(ptr, type, element));
        }
        if (type == typeof(bool))
        {
            long word = qn_get_type(ptr);
            return word == (long)ToQnValueType.BOOL ? (T)(object)(qn_get_int(ptr) == 1)
                : IsNothing(word) && element < 0 ? default!
                : throw WrongKind(word, type, element);
        }
        return (T)GetValue(ptr)!;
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

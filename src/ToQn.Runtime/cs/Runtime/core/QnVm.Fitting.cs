using System.Runtime.CompilerServices;
using toqn.api;

namespace toqn.runtime;

/// <summary>
/// Script numbers made into host numbers of a narrower kind: a value that does not fit, or a value of another kind,
/// is an argument mismatch that says so, never a number cut to its low bits or a text read as 0.
/// </summary>
public sealed partial class QnVm
{
    const string FitPrefix = "Arguments mismatch, ";

    /// <summary>The integer as a 32-bit one, or an argument mismatch naming it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int FitInt(long value) => value is >= int.MinValue and <= int.MaxValue ? (int)value : throw DoesNotFit(value, typeof(int));

    /// <summary>The integer as an unsigned 32-bit one, or an argument mismatch naming it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint FitUint(long value) => value is >= 0 and <= uint.MaxValue ? (uint)value : throw DoesNotFit(value, typeof(uint));

    /// <summary>The integer as <typeparamref name="T"/> (an enumeration: of its underlying width), or an argument mismatch naming it.</summary>
    public static T FitInteger<T>(long value)
    {
        Type type = typeof(T).IsEnum ? Enum.GetUnderlyingType(typeof(T)) : typeof(T);
        object? fitted = Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => value is >= byte.MinValue and <= byte.MaxValue ? (byte)value : null,
            TypeCode.SByte => value is >= sbyte.MinValue and <= sbyte.MaxValue ? (sbyte)value : null,
            TypeCode.Int16 => value is >= short.MinValue and <= short.MaxValue ? (short)value : null,
            TypeCode.UInt16 => value is >= ushort.MinValue and <= ushort.MaxValue ? (ushort)value : null,
            TypeCode.Char => value is >= char.MinValue and <= char.MaxValue ? (char)value : null,
            TypeCode.Int32 => value is >= int.MinValue and <= int.MaxValue ? (int)value : null,
            TypeCode.UInt32 => value is >= 0 and <= uint.MaxValue ? (uint)value : null,
            TypeCode.UInt64 => value >= 0 ? (ulong)value : null,
            TypeCode.Int64 => value,
            _ when type == typeof(nint) => (nint)value,
            _ when type == typeof(nuint) => value >= 0 ? (nuint)value : null,
            _ => null,
        };
        if (fitted == null)
        {
            throw DoesNotFit(value, typeof(T));
        }
        return typeof(T).IsEnum ? (T)Enum.ToObject(typeof(T), fitted) : (T)fitted;
    }

    /// <summary>The argument as an integer of <typeparamref name="T"/>'s width, for a parameter of a narrow integer or enumeration type.</summary>
    public static T GetInteger<T>(nint cell) => FitInteger<T>(qn_get_int(cell));

    /// <summary>The argument at <paramref name="index"/> as an integer of <typeparamref name="T"/>'s width.</summary>
    public static T GetArgInteger<T>(short index) => FitInteger<T>(qn_get_int(qn_argument(index)));

    /// <summary>
    /// The integer of a cell converted as a value of <paramref name="type"/>: a script integer, or nil for a single
    /// value (nil matches every parameter, and reads as 0); anything else, an array element that is nil included, is
    /// an argument mismatch.
    /// </summary>
    static long IntegerOf(nint cell, Type type, long element)
    {
        long word = qn_get_type(cell);
        return word == (long)ToQnValueType.INTEGER ? qn_get_int(cell)
            : IsNothing(word) && element < 0 ? 0
            : throw WrongKind(word, type, element);
    }

    /// <summary>The number of a cell converted as a value of a float type: a script integer or real, or nil for a single value.</summary>
    static double NumberOf(nint cell, Type type, long element)
    {
        long word = qn_get_type(cell);
        return word == (long)ToQnValueType.INTEGER ? qn_get_int(cell)
            : word == (long)ToQnValueType.REAL ? qn_get_real(cell)
            : IsNothing(word) && element < 0 ? 0
            : throw WrongKind(word, type, element);
    }

    static float FitFloat(double value) =>
        double.IsFinite(value) && Math.Abs(value) > float.MaxValue ? throw DoesNotFit(value, typeof(float)) : (float)value;

    static bool IsNothing(long word) => word is (long)ToQnValueType.NIL or (long)ToQnValueType.TVOID;

    static ToQnRuntimeException DoesNotFit(object value, Type type) =>
        new(FitPrefix + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) + " does not fit " + KindName(type));

    static ToQnRuntimeException WrongKind(long word, Type type, long element) =>
        new(FitPrefix + (element >= 0 ? "element " + element + " is " : "the value is ") + UtilType.GetQnSign(TypeIdToType(word)) + ", not " + KindName(type));

    static string KindName(Type type) => type.IsEnum ? type.Name : Type.GetTypeCode(type) switch
    {
        TypeCode.Byte => "an 8-bit unsigned integer",
        TypeCode.SByte => "an 8-bit integer",
        TypeCode.Int16 => "a 16-bit integer",
        TypeCode.UInt16 => "a 16-bit unsigned integer",
        TypeCode.Char => "a 16-bit character",
        TypeCode.Int32 => "a 32-bit integer",
        TypeCode.UInt32 => "a 32-bit unsigned integer",
        TypeCode.Int64 => "a 64-bit integer",
        TypeCode.UInt64 => "a 64-bit unsigned integer",
        TypeCode.Single => "a 32-bit float",
        TypeCode.Double => "a 64-bit float",
        TypeCode.Boolean => "a bool",
        _ => UtilType.GetQnSign(type),
    };
}

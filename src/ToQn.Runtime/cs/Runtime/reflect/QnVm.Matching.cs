using System.Runtime.CompilerServices;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>Whether an argument of type word <paramref name="qnTypeId"/> may be passed to a parameter of <paramref name="type"/>.</summary>
    /// <remarks>Every overload test of every binding call comes here: nil and an argument of exactly the parameter's
    /// type are answered from the type table without the general rule.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsMatch(Type type, long qnTypeId)
    {
        long id = qnTypeId & 0xFFFF;
        if (qnTypeId == 0 || id == 0)
        {
            return true;
        }
        Type? held = ms_instance.m_handle_table.TypeAt(id);
        return ReferenceEquals(held, type) || IsMatchType(type, held ?? (Type?)TransObject(id));
    }

    /// <summary>An out argument whose carried type fits <paramref name="type"/>; any other word is false.</summary>
    public static bool IsMatchOut(Type type, long qnTypeId) => IsOutTypeId(qnTypeId) && IsMatch(type, qnTypeId);

    /// <summary>A ref argument whose carried type fits <paramref name="type"/>; any other word is false.</summary>
    public static bool IsMatchRef(Type type, long qnTypeId) => IsRefTypeId(qnTypeId) && IsMatch(type, qnTypeId);

    /// <summary>
    /// The match rule between a parameter type and the type a script value resolves to (null for nil).
    /// Only class derivation widens a match; an interface the value's class implements never does.
    /// </summary>
    public static bool IsMatchType(Type type, Type? qnType)
    {
        if (qnType == type || qnType == null)
        {
            return true;
        }
        if (qnType.IsSubclassOf(type))
        {
            return true;
        }
        if (type.IsArray && qnType == typeof(Array))
        {
            return true;
        }
        if (qnType == typeof(int))
        {
            return IsQnInt(type);
        }
        if (qnType == typeof(float))
        {
            return IsQnReal(type);
        }
        if (qnType == typeof(QnFunction))
        {
            return IsQnFunction(type);
        }
        return false;
    }

    /// <summary>The host types a script integer converts to: the integer types (not sbyte, not nuint), enumerations and floats.</summary>
    public static bool IsQnInt(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(char) || t == typeof(byte) || t == typeof(short)
        || t.IsEnum || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(nint)
        || IsQnReal(t);

    public static bool IsQnReal(Type t) => t == typeof(float) || t == typeof(double);

    public static bool IsQnFunction(Type t) => t == typeof(QnFunction) || UtilType.IsDelegate(t);

    public static bool IsQnBool(Type t) => t == typeof(bool);
}

/*
 * Maps a host type to the text of the QnVm call that reads or pushes a value of that type. Read
 * and Push both look for the exact type in a table first and then test broader groups such as
 * enums, arrays and delegates, ending in a general object or struct call. The result is source
 * text for a generated binding; nothing is converted here.
 */
using KilnEngine;
using toqn.runtime;

namespace Kiln.BindGen.Emit;

/// <summary>How a binding reads an argument of a host type and pushes a host value: the conversion tables.</summary>
public static class ValueCode
{
    /// <summary>
    /// The key is the exact type, and {0} takes the argument's index. Read uses this table when no
    /// cell is given or when CellReads has no entry for the type, so a type added here usually
    /// needs its counterpart there.
    /// </summary>
    static readonly Dictionary<Type, string> Reads = new()
    {
        [typeof(bool)] = "QnVm.GetArgBool({0})",
        [typeof(int)] = "QnVm.GetArgInt({0})",
        [typeof(uint)] = "QnVm.GetArgUint({0})",
        [typeof(long)] = "QnVm.GetArgLong({0})",
        [typeof(float)] = "QnVm.GetArgFloat({0})",
        [typeof(double)] = "QnVm.GetArgDouble({0})",
        [typeof(string)] = "QnVm.GetArgString({0})",
        [typeof(object)] = "QnVm.GetArg({0})",
        [typeof(QnFunction)] = "QnVm.GetArgQnFunction({0})",
        [typeof(QnObject)] = "QnVm.GetArgQnObject({0})",
        [typeof(Vector2)] = "QnVm.GetArgVector2({0})",
        [typeof(Vector3)] = "QnVm.GetArgVector3({0})",
        [typeof(Vector4)] = "QnVm.GetArgVector4({0})",
        [typeof(Color)] = "QnVm.GetArgColor({0})",
        [typeof(Quaternion)] = "QnVm.GetArgQuaternion({0})",
        [typeof(Vector2Int)] = "QnVm.GetArgVector2Int({0})",
        [typeof(Vector3Int)] = "QnVm.GetArgVector3Int({0})",
    };

    /// <summary>The same reads from a cell the binding has already looked up.</summary>
    static readonly Dictionary<Type, string> CellReads = new()
    {
        [typeof(bool)] = "QnVm.GetBool({0})",
        [typeof(int)] = "QnVm.GetInt({0})",
        [typeof(uint)] = "QnVm.GetUint({0})",
        [typeof(long)] = "QnVm.GetLong({0})",
        [typeof(float)] = "QnVm.GetFloat({0})",
        [typeof(double)] = "QnVm.GetDouble({0})",
        [typeof(string)] = "QnVm.GetString({0})",
        [typeof(object)] = "QnVm.GetValue({0})",
        [typeof(QnFunction)] = "QnVm.GetFunction({0})",
        [typeof(QnObject)] = "QnVm.GetQnObject({0})",
        [typeof(Vector2)] = "QnVm.GetVector2({0})",
        [typeof(Vector3)] = "QnVm.GetVector3({0})",
        [typeof(Vector4)] = "QnVm.GetVector4({0})",
        [typeof(Color)] = "QnVm.GetColor({0})",
        [typeof(Quaternion)] = "QnVm.GetQuaternion({0})",
        [typeof(Vector2Int)] = "QnVm.GetVector2Int({0})",
        [typeof(Vector3Int)] = "QnVm.GetVector3Int({0})",
    };

    /// <summary>
    /// Several widths share a push: uint and long go through PushInt, and double goes through
    /// PushFloat. The generated call relies on C# to choose or convert to a fitting parameter.
    /// </summary>
    static readonly Dictionary<Type, string> Pushes = new()
    {
        [typeof(bool)] = "QnVm.PushBool({0})",
        [typeof(int)] = "QnVm.PushInt({0})",
        [typeof(uint)] = "QnVm.PushInt({0})",
        [typeof(long)] = "QnVm.PushInt({0})",
        [typeof(float)] = "QnVm.PushFloat({0})",
        [typeof(double)] = "QnVm.PushFloat({0})",
        [typeof(string)] = "QnVm.PushString({0})",
        [typeof(object)] = "QnVm.PushValue<object>({0})",
        [typeof(Vector2)] = "QnVm.PushVector2({0})",
        [typeof(Vector3)] = "QnVm.PushVector3({0})",
        [typeof(Vector4)] = "QnVm.PushVector4({0})",
        [typeof(Color)] = "QnVm.PushColor({0})",
        [typeof(Quaternion)] = "QnVm.PushQuaternion({0})",
        [typeof(Vector2Int)] = "QnVm.PushVector2Int({0})",
        [typeof(Vector3Int)] = "QnVm.PushVector3Int({0})",
    };

    /// <summary>
    /// Every other integer width crosses as a script integer, as the runtime pushes and stores them, so a
    /// number handed out comes back as the same number.
    /// </summary>
    static readonly HashSet<Type> NarrowIntegers = [typeof(short), typeof(ushort), typeof(byte), typeof(sbyte), typeof(char), typeof(ulong), typeof(nint), typeof(nuint)];

    /// <param name="delegateId">The delegate type id of a callback type, −1 when it has no proxy.</param>
    /// <param name="cell">The local that holds the argument's cell, when the binding has looked it up; a callback
    /// is still read by its index, as the delegate factory reads it.</param>
    public static string Read(Type type, int index, Func<Type, int> delegateId, string? cell = null)
    {
        // The invariant culture keeps the index plain digits in the generated source, whatever the
        // machine's settings.
        string at = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // For an int at index 2, a cell named c gives QnVm.GetInt(c), while no cell gives
        // QnVm.GetArgInt(2) from the table below.
        if (cell != null && CellReads.TryGetValue(type, out string? fromCell))
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, fromCell, cell);
        }
        if (Reads.TryGetValue(type, out string? read))
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, read, at);
        }
        // Enums and the narrow integers name their type as a type argument, so one generic read
        // serves them without a table entry for each.
        if (type.IsEnum || NarrowIntegers.Contains(type))
        {
            return cell != null ? $"QnVm.GetInteger<{CsNames.Of(type)}>({cell})" : $"QnVm.GetArgInteger<{CsNames.Of(type)}>({at})";
        }
        if (type.IsArray)
        {
            return cell != null ? $"QnVm.GetArray<{CsNames.Of(type.GetElementType()!)}>({cell})" : $"QnVm.GetArgArray<{CsNames.Of(type.GetElementType()!)}>({at})";
        }
        // This must come before the object fallback, which would also accept a delegate type. The
        // cell is ignored, and the id from delegateId is written as a constant next to the index.
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return $"QnVm.GetArgDelegate<{CsNames.Of(type)}>({at}, {delegateId(type)})";
        }
        // Whatever is left, classes and structs outside the table alike, is read as an object of
        // its own type.
        return cell != null ? $"QnVm.GetObject<{CsNames.Of(type)}>({cell})" : $"QnVm.GetArgObject<{CsNames.Of(type)}>({at})";
    }

    /// <summary>
    /// The value parameter is a C# expression, not a value, and is placed unchanged inside the
    /// call: Push(typeof(int), "a + b") gives QnVm.PushInt(a + b).
    /// </summary>
    public static string Push(Type type, string value)
    {
        if (Pushes.TryGetValue(type, out string? push))
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, push, value);
        }
        // Enums are value types, so they have to be caught before the last line would send them to
        // PushStruct.
        if (type.IsEnum)
        {
            return $"QnVm.PushEnum({value})";
        }
        // Narrow integers and nullables are value types too and would otherwise end in PushStruct.
        // Types derived from QnRef would end in PushObject.
        if (NarrowIntegers.Contains(type) || typeof(QnRef).IsAssignableFrom(type) || Nullable.GetUnderlyingType(type) != null)
        {
            return $"QnVm.PushValue({value})";
        }
        if (type.IsArray)
        {
            return $"QnVm.PushArray({value})";
        }
        // By now the primitives in the table, enums, narrow integers and nullables are gone, so a
        // value type here is some other struct. Delegates are reference types and go to
        // PushObject.
        return type.IsValueType ? $"QnVm.PushStruct({value})" : $"QnVm.PushObject({value})";
    }
}

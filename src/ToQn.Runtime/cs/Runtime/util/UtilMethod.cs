using System.Reflection;
using System.Runtime.CompilerServices;

namespace toqn.runtime;

/// <summary>Declaration texts of calls, as the overload-mismatch message shows them, and member tests of the generator.</summary>
public static class UtilMethod
{
    /// <summary>
    /// The name and the script signs of the argument type words, e.g. "SetText(string, int)". A word whose id the
    /// handle table does not hold raises its error.
    /// </summary>
    public static string ToQnDeclare(string name, IEnumerable<long> types) =>
        Declare(name, types.Select(word => UtilType.GetQnSign(QnVm.TypeIdToType(word))));

    /// <summary>The same text made from the argument types themselves.</summary>
    public static string ToQnDeclare(string name, IEnumerable<Type?> types) =>
        Declare(name, types.Select(UtilType.GetQnSign));

    static string Declare(string name, IEnumerable<string> signs) => name + "(" + string.Join(", ", signs) + ")";

    /// <summary>A field that may be set after construction: neither read-only nor a constant.</summary>
    public static bool IsWritableField(FieldInfo info) => !info.IsInitOnly && !info.IsLiteral;

    /// <summary>A method carrying the extension-method mark.</summary>
    public static bool IsExtend(MethodBase info) => info.IsDefined(typeof(ExtensionAttribute), false);
}

namespace toqn.runtime;

/// <summary>
/// The older naming helpers the generator was first written against. They follow <see cref="UtilType"/> except
/// that a null type has no sign, the special signs are its own, and host signs keep the "&amp;" of by-reference types.
/// </summary>
public static class TypeExtention
{
    static readonly Dictionary<Type, string> SpecialQnSigns = new();

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    public static IReadOnlyDictionary<Type, string> m_special_qn_sign => SpecialQnSigns;
#pragma warning restore IDE1006

    /// <summary>The script sign of a host type; a null type fails in the primitive lookup.</summary>
    public static string GetQnSign(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (QnPrimitive.IsPrimitive(type))
        {
            return QnPrimitive.GetQnSign(type);
        }
        if (SpecialQnSigns.TryGetValue(type, out string? special))
        {
            return special;
        }
        return UtilType.ClassSign(type, GetLibSign);
    }

    /// <summary>The sign of a return type in generated script code: a primitive sign, else "mixed".</summary>
    public static string GetQnReturnSign(Type t) => QnPrimitive.IsPrimitive(t) ? QnPrimitive.GetQnSign(t) : "mixed";

    public static string GetHostSign(Type type, bool withNameSpace) => UtilType.HostSign(type, withNameSpace, keepByRef: true);

    public static string GetLibSign(Type type, bool withNameSpace) =>
        UtilType.LibSign(type, withNameSpace, GetHostSign(type, withNameSpace));

    public static string GetQnTypeSign(Type type) => UtilType.GetQnTypeSign(type);

    public static string GetQnImportPath(Type type) => UtilType.ImportPath(type, GetQnSign(type));

    public static string GetQnProgramPath(Type type) => UtilType.ProgramPath(GetQnImportPath(type));

    public static bool IsDelegate(Type type) => UtilType.IsDelegate(type);

    public static bool IsNullOrDestroyed(object? obj) => UtilType.IsNullOrDestroyed(obj);

    public static Type? GetType(string typeName) => UtilType.GetType(typeName);
}

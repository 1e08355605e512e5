using System.Reflection;
using System.Text;
using KilnEngine;

namespace toqn.runtime;

/// <summary>
/// The names host types go by on the script side (script signs), in generated binding code (library signs), in
/// host code (host signs) and as stub program paths, and the type tests shared by the pushes and the bindings.
/// </summary>
public static class UtilType
{
    static readonly Dictionary<Type, HashSet<string>> MethodNames = new();
    static readonly Dictionary<Type, string> SpecialQnSigns = new();

    /// <summary>The public method names of each type asked about by <see cref="ContainMethod"/>.</summary>
    public static IReadOnlyDictionary<Type, HashSet<string>> TypeMethods => MethodNames;

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    /// <summary>Script signs set by <see cref="AddSpecialQnSign"/>; empty unless that is called.</summary>
    public static IReadOnlyDictionary<Type, string> specialQnSign => SpecialQnSigns;
#pragma warning restore IDE1006

    /// <summary>The script sign of a host type; null (the type of nil) is "nil".</summary>
    public static string GetQnSign(Type? type)
    {
        if (type == null)
        {
            return "nil";
        }
        if (QnPrimitive.IsPrimitive(type))
        {
            return QnPrimitive.GetQnSign(type);
        }
        if (SpecialQnSigns.TryGetValue(type, out string? special))
        {
            return special;
        }
        return ClassSign(type, GetLibSign);
    }

    /// <summary>
    /// The sign of a host class: "function" for a delegate, the library sign without its "W_" for a generic type,
    /// else the simple name, prefixed for a nested type by its outermost type (the middle levels are dropped).
    /// </summary>
    internal static string ClassSign(Type type, Func<Type, bool, string> libSign)
    {
        if (IsDelegate(type))
        {
            return "function";
        }
        if (type.IsGenericType)
        {
            return libSign(type, false)[2..];
        }
        string fullName = type.FullName ?? type.Name;
        int plus = fullName.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return type.Name;
        }
        string outer = fullName[..plus];
        return outer[(outer.LastIndexOf('.') + 1)..] + "_" + type.Name;
    }

    /// <summary>The sign of a declared type in generated script code: a primitive sign, "function" or "mixed".</summary>
    public static string GetQnTypeSign(Type type)
    {
        if (type == typeof(object))
        {
            return "mixed";
        }
        if (SpecialQnSigns.TryGetValue(type, out string? special))
        {
            return special;
        }
        if (QnPrimitive.IsPrimitive(type))
        {
            return QnPrimitive.GetQnSign(type);
        }
        return IsDelegate(type) ? "function" : "mixed";
    }

    /// <summary>The name of a type as host code writes it; "var" for open generic types.</summary>
    public static string GetHostSign(Type type, bool withNameSpace) => HostSign(type, withNameSpace, keepByRef: false);

    internal static string HostSign(Type type, bool withNameSpace, bool keepByRef)
    {
        if (type.IsGenericParameter || type.ContainsGenericParameters)
        {
            return "var";
        }
        if (type.IsGenericType)
        {
            return GetGenericName(type, withNameSpace);
        }
        if (type.IsArray)
        {
            return HostSign(type.GetElementType()!, withNameSpace, keepByRef) + "[]";
        }
        if (!withNameSpace)
        {
            return type.Name;
        }
        string fullName = (type.FullName ?? type.Name).Replace('+', '.');
        return keepByRef ? fullName : fullName.Replace("&", string.Empty, StringComparison.Ordinal);
    }

    /// <summary>The name of a generated binding class: "W_", the host sign with its namespace moved to the end, flattened.</summary>
    public static string GetLibSign(Type type, bool withNameSpace) =>
        LibSign(type, withNameSpace, GetHostSign(type, withNameSpace));

    internal static string LibSign(Type type, bool withNameSpace, string hostSign)
    {
        string s = hostSign;
        string? ns = type.Namespace;
        if (withNameSpace && !string.IsNullOrEmpty(ns))
        {
            s = s.Length < ns.Length ? s + ns : s[Math.Min(s.Length, ns.Length + 1)..] + "." + ns;
        }
        return "W_" + ConvertToLibSign(s);
    }

    public static string ConvertToLibSign(string str) =>
        str.Replace("<", "_", StringComparison.Ordinal)
            .Replace(">", string.Empty, StringComparison.Ordinal)
            .Replace("[", "s", StringComparison.Ordinal)
            .Replace("]", string.Empty, StringComparison.Ordinal)
            .Replace(".", "_", StringComparison.Ordinal)
            .Replace(",", "_", StringComparison.Ordinal);

    /// <summary><paramref name="name"/> alone when there is no outer part, else "space.name".</summary>
    public static string CombineTypeStr(string? space, string name) =>
        string.IsNullOrEmpty(space) ? name : space + "." + name;

    /// <summary>
    /// The host-code name of a generic type with its arguments filled in, outer generic types included, e.g.
    /// "Dictionary&lt;String,Int32&gt;". The argument count after each backtick is read as one digit.
    /// </summary>
    public static string GetGenericName(Type t, bool withNameSpace)
    {
        Type[] args = t.GetGenericArguments();
        string s = t.FullName ?? t.Name;
        string? ns = t.Namespace;
        if (!withNameSpace && !string.IsNullOrEmpty(ns) && ns.Length < s.Length)
        {
            s = s[(ns.Length + 1)..];
        }
        int bracket = s.IndexOf('[', StringComparison.Ordinal);
        if (bracket > 0)
        {
            s = s[..bracket];
        }

        string space = string.Empty;
        int offset = 0;
        int plus;
        while ((plus = s.IndexOf('+', StringComparison.Ordinal)) > 0)
        {
            string part = s[..plus];
            s = s[(plus + 1)..];
            part = FillArguments(part, args, ref offset, withNameSpace);
            space = CombineTypeStr(space, part);
        }
        if (offset < args.Length)
        {
            s = FillArguments(s, args, ref offset, withNameSpace);
        }
        return CombineTypeStr(space, s);
    }

    /// <summary>The names of <paramref name="count"/> generic arguments from <paramref name="offset"/>, joined by ",".</summary>
    public static string GetGenericName(Type[] types, int offset, int count, bool withNameSpace)
    {
        var names = new StringBuilder();
        for (int i = offset; i < offset + count; i++)
        {
            if (i > offset)
            {
                names.Append(',');
            }
            Type arg = types[i];
            names.Append(arg.IsGenericType ? GetGenericName(arg, withNameSpace) : GetHostSign(arg, withNameSpace));
        }
        return names.ToString();
    }

    static string FillArguments(string part, Type[] args, ref int offset, bool withNameSpace)
    {
        int tick = part.IndexOf('`', StringComparison.Ordinal);
        if (tick <= 0 || tick + 1 >= part.Length || !char.IsAsciiDigit(part[tick + 1]))
        {
            return part;
        }
        int count = Math.Min(part[tick + 1] - '0', args.Length - offset);
        string filled = part[..tick] + "<" + GetGenericName(args, offset, count, withNameSpace) + ">";
        offset += count;
        return filled;
    }

    /// <summary>The script import path of a type's stub program, "wrapper.[namespace.]W_sign".</summary>
    public static string GetQnImportPath(Type type) => ImportPath(type, GetQnSign(type));

    internal static string ImportPath(Type type, string sign) =>
        string.IsNullOrEmpty(type.Namespace) ? "wrapper.W_" + sign : "wrapper." + type.Namespace + ".W_" + sign;

    /// <summary>The stub program of a type, one folder per namespace part, e.g. "/wrapper/PRYM/FogOfWar/W_FOWSystem.qn".</summary>
    public static string GetQnProgramPath(Type type) => ProgramPath(GetQnImportPath(type));

    internal static string ProgramPath(string importPath) => "/" + importPath.Replace('.', '/') + ".qn";

    public static bool IsDelegate(Type type) => type.IsSubclassOf(typeof(Delegate));

    /// <summary>A stack-only type, which can be neither boxed nor held by the handle table.</summary>
    public static bool IsSpan(Type type) => type.IsByRefLike;

    public static bool IsValueTuple(Type t)
    {
        string? fullName = t.FullName;
        if (fullName == null)
        {
            return false;
        }
        int tick = fullName.IndexOf('`', StringComparison.Ordinal);
        return tick >= 0 && fullName[..tick] == typeof(ValueTuple).FullName;
    }

    /// <summary>Null, or an engine object whose native side is destroyed.</summary>
    public static bool IsNullOrDestroyed(object? obj) =>
        obj == null || (obj is EngineObject engineObject && !EngineObject.IsAlive(engineObject));

    public static string? GetStrId(Type t) => t.FullName;

    /// <summary>The type of that name from the runtime's lookup, else from the first loaded module that knows it; null if none.</summary>
    public static Type? GetType(string typeName)
    {
        Type? type = Type.GetType(typeName);
        if (type != null)
        {
            return type;
        }
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(typeName);
            if (type != null)
            {
                return type;
            }
        }
        return null;
    }

    /// <summary>Whether the type has a public method of the same name as <paramref name="m"/>.</summary>
    public static bool ContainMethod(Type type, MethodInfo m)
    {
        if (!MethodNames.TryGetValue(type, out HashSet<string>? names))
        {
            names = type.GetMethods().Select(method => method.Name).ToHashSet(StringComparer.Ordinal);
            MethodNames[type] = names;
        }
        return names.Contains(m.Name);
    }

    /// <summary>Joins with exactly one "/" between the two parts; nothing else is folded.</summary>
    public static string PathJoin(string dir, string sub)
    {
        string head = dir.EndsWith('/') ? dir : dir + "/";
        return head + (sub.StartsWith('/') ? sub[1..] : sub);
    }

    public static void AddSpecialQnSign(Type type, string sign) => SpecialQnSigns[type] = sign;

    internal static void ForgetSpecialQnSigns() => SpecialQnSigns.Clear();
}

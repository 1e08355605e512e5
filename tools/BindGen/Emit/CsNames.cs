/*
 * Turns reflected types and strings into C# source text that does not depend on the using lines
 * around it. Of handles references, keywords and arrays itself, calling itself for element types,
 * and leaves named types to Qualified, which works outward through nested types.
 */
namespace Kiln.BindGen.Emit;

/// <summary>Types as generated code spells them: keywords for the built-ins, everything else fully qualified.</summary>
public static class CsNames
{
    /// <summary>
    /// Void has to be here, since C# does not allow System.Void to be written in source.
    /// </summary>
    static readonly Dictionary<Type, string> Keywords = new()
    {
        [typeof(void)] = "void",
        [typeof(bool)] = "bool",
        [typeof(byte)] = "byte",
        [typeof(sbyte)] = "sbyte",
        [typeof(char)] = "char",
        [typeof(short)] = "short",
        [typeof(ushort)] = "ushort",
        [typeof(int)] = "int",
        [typeof(uint)] = "uint",
        [typeof(long)] = "long",
        [typeof(ulong)] = "ulong",
        [typeof(nint)] = "nint",
        [typeof(nuint)] = "nuint",
        [typeof(float)] = "float",
        [typeof(double)] = "double",
        [typeof(decimal)] = "decimal",
        [typeof(string)] = "string",
        [typeof(object)] = "object",
    };

    public static string Of(Type type)
    {
        if (type.IsByRef)
        {
            // The reference mark is dropped; callers write ref or out themselves.
            return Of(type.GetElementType()!);
        }
        if (Keywords.TryGetValue(type, out string? keyword))
        {
            return keyword;
        }
        if (type.IsArray)
        {
            // Rank 1 gives [] and rank 2 gives [,].
            return Of(type.GetElementType()!) + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        }
        Type[] arguments = type.IsConstructedGenericType ? type.GetGenericArguments() : [];
        return Qualified(type, arguments, arguments.Length);
    }

    /// <summary>The name with the generic arguments that belong to this level of nesting (the last ones).</summary>
    static string Qualified(Type type, Type[] arguments, int available)
    {
        string name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        int own = tick < 0 ? 0 : int.Parse(name[(tick + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        if (tick >= 0)
        {
            name = name[..tick];
        }
        if (own > 0 && arguments.Length > 0)
        {
            // Reflection lists the arguments of all levels together, outermost first. For
            // Outer<A>.Inner<B> the list is A, B: Inner skips 2 - 1 = 1 and takes B, then Outer is
            // called with 1 available and takes A.
            name += "<" + string.Join(", ", arguments.Skip(available - own).Take(own).Select(Of)) + ">";
        }
        if (type.IsNested)
        {
            return Qualified(type.DeclaringType!, arguments, available - own) + "." + name;
        }
        return "global::" + (string.IsNullOrEmpty(type.Namespace) ? name : type.Namespace + "." + name);
    }

    /// <summary>A string literal of <paramref name="text"/>.</summary>
    public static string Literal(string text) =>
        "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}

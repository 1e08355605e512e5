namespace Kiln.BindGen.Surface;

/// <summary>The names a host type gets on the script side: script class name, stub program and binding class.</summary>
public static class ScriptNames
{
    /// <summary>
    /// The script class name: the simple name without arity; a nested type after its declaring type's name and
    /// "_" at every level; a closed generic type followed by "_" and each argument's simple name (an array's
    /// element name and "s"). The root object alone carries its namespace.
    /// </summary>
    public static string ClassName(Type type)
    {
        if (type == typeof(object))
        {
            return type.Namespace + "_" + type.Name;
        }
        string name = WithoutArity(type.Name);
        if (type.IsNested)
        {
            name = ClassName(type.DeclaringType!) + "_" + name;
        }
        if (type.IsConstructedGenericType)
        {
            foreach (Type argument in OwnTypeArguments(type))
            {
                name += "_" + ArgumentName(argument);
            }
        }
        return name;
    }

    /// <summary>"/wrapper/", the outermost type's namespace as folders, "W_", the script class name, ".qn".</summary>
    public static string ProgramPath(Type type)
    {
        string? ns = Outermost(type).Namespace;
        string folder = string.IsNullOrEmpty(ns) ? "/wrapper/" : "/wrapper/" + ns.Replace('.', '/') + "/";
        return folder + "W_" + ClassName(type) + ".qn";
    }

    /// <summary>
    /// The binding class in <c>toqn</c>: "W_", the host name (declaring types joined by "_", generic arguments by
    /// their full names), then "_" and the outermost namespace with "_" for ".", nothing when it has none.
    /// </summary>
    public static string BindingClass(Type type)
    {
        string ns = Outermost(type).Namespace ?? string.Empty;
        string name = "W_" + HostName(type);
        return ns.Length == 0 ? name : name + "_" + ns.Replace('.', '_');
    }

    static string HostName(Type type)
    {
        string name = WithoutArity(type.Name);
        if (type.IsNested)
        {
            name = HostName(type.DeclaringType!) + "_" + name;
        }
        if (type.IsConstructedGenericType)
        {
            foreach (Type argument in OwnTypeArguments(type))
            {
                name += "_" + FullArgumentName(argument);
            }
        }
        return name;
    }

    static string ArgumentName(Type argument) =>
        argument.IsArray ? ArgumentName(argument.GetElementType()!) + "s" : WithoutArity(argument.Name);

    static string FullArgumentName(Type argument)
    {
        if (argument.IsArray)
        {
            return FullArgumentName(argument.GetElementType()!) + "s";
        }
        string ns = Outermost(argument).Namespace ?? string.Empty;
        string name = HostName(argument);
        return ns.Length == 0 ? name : ns.Replace('.', '_') + "_" + name;
    }

    /// <summary>The type arguments a nested generic type adds to those of its declaring type.</summary>
    static IEnumerable<Type> OwnTypeArguments(Type type)
    {
        Type[] all = type.GetGenericArguments();
        int inherited = type.IsNested && type.DeclaringType!.IsGenericTypeDefinition
            ? type.DeclaringType.GetGenericArguments().Length
            : 0;
        return all.Skip(inherited);
    }

    static Type Outermost(Type type)
    {
        while (type.IsNested)
        {
            type = type.DeclaringType!;
        }
        return type;
    }

    static string WithoutArity(string name)
    {
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? name : name[..tick];
    }
}

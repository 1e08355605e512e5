using System.Reflection;
using KilnEngine.Scripting;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>The code modules whose types the reflective slots reach by default: the game's own and the engine layer's.</summary>
    public static readonly IReadOnlyList<string> DefaultReflectAssemblies = ["Game", "KilnEngine"];

    static HashSet<string> s_reflectAssemblies = new(DefaultReflectAssemblies, StringComparer.Ordinal);

    /// <summary>
    /// The simple names of the code modules whose types the reflective slots 1 to 3 may find, create and call.
    /// Scripts, hot-fixed ones included, reach nothing outside them: a type of any other module is answered as
    /// if it did not exist. A host setting; start arguments never change it.
    /// </summary>
    public static IReadOnlyCollection<string> ReflectAssemblies
    {
        get => s_reflectAssemblies;
        set => s_reflectAssemblies = new HashSet<string>(value, StringComparer.Ordinal);
    }

    static bool IsReflectable(Assembly module) => module.GetName().Name is { } name && s_reflectAssemblies.Contains(name);

    /// <summary>
    /// A type of an allowed module, and only of allowed modules: an array's element and a generic type's arguments
    /// must be reachable too, so that an allowed generic cannot carry a type of any other module into the scripts.
    /// The deny table that keeps the bindings off the file system, processes and the like holds here as well.
    /// </summary>
    static bool IsReflectable(Type type) => IsInAllowedModules(type) && DenyTable.Default.Allows(type);

    static bool IsInAllowedModules(Type type)
    {
        if (type.HasElementType)
        {
            return IsInAllowedModules(type.GetElementType()!);
        }
        return IsReflectable(type.Assembly)
            && (!type.IsConstructedGenericType || type.GetGenericArguments().All(IsInAllowedModules));
    }

    /// <summary>A constructor or method an allowed module declares and the deny table leaves open.</summary>
    static bool IsReflectable(MethodBase member) =>
        member.DeclaringType is { } owner && IsReflectable(owner) && DenyTable.Default.Allows(member);

    /// <summary>Names of the type lookup: plain full names only, since a generic or assembly-qualified name can load code.</summary>
    static bool IsPlainTypeName(string name) => name.IndexOfAny(['[', ']', ',', '*', '&']) < 0;
}

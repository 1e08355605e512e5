using System.Reflection;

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

    static bool IsReflectable(Type type) => IsReflectable(type.Assembly);
}

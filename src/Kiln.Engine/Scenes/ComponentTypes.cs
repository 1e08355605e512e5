using System.Collections.Concurrent;
using System.Reflection;

namespace KilnEngine.Scenes;

/// <summary>
/// Finds types by full name ("Namespace.Type") among the assemblies already loaded; found names are remembered.
/// Names from documents never make the runtime load an assembly, so assembly-qualified and generic names are refused.
/// </summary>
internal static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> Found = new(StringComparer.Ordinal);

    public static Type? Find(string fullName)
    {
        if (fullName.Length == 0) return null;
        if (Found.TryGetValue(fullName, out var known)) return known;
        if (fullName.IndexOfAny([',', '[', ']', '`', '*', '&']) >= 0) return null;
        Type? type = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            try
            {
                type = assembly.GetType(fullName, throwOnError: false);
            }
            catch (Exception e) when (e is FileLoadException or BadImageFormatException or ReflectionTypeLoadException)
            {
                continue;
            }
            if (type is not null) break;
        }
        if (type is not null) Found[fullName] = type;
        return type;
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace KilnEngine;

/// <summary>The saved fields of a component type: public instance fields and fields marked
/// <see cref="SerializedFieldAttribute"/>, minus readonly and [NonSerialized] ones, from the most
/// derived type down to (not including) the engine's component bases.</summary>
internal static class SavedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var saved = field.IsPublic || field.IsDefined(typeof(SerializedFieldAttribute));
                if (saved && !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute)))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }
}

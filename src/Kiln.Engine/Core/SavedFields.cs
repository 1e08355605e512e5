using System.Collections.Concurrent;
using System.Reflection;

namespace KilnEngine;

/// <summary>The saved fields of a component type: public instance fields, fields marked
/// <see cref="SerializedFieldAttribute"/> and the storage of auto-properties with a public getter and
/// setter holding data (the engine's own components keep their settings in such properties), minus readonly and
/// [NonSerialized] ones, from the most derived type down to (not including) the engine's component bases.</summary>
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
                var saved = field.IsPublic || field.IsDefined(typeof(SerializedFieldAttribute)) || AutoPropertyOf(field) != null;
                if (saved && !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute)))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }

    /// <summary>The name a saved field goes by in templates: its own, or its auto-property's.</summary>
    public static string NameOf(FieldInfo field) => AutoPropertyOf(field)?.Name ?? field.Name;

    private static PropertyInfo? AutoPropertyOf(FieldInfo field)
    {
        const string suffix = ">k__BackingField";
        var name = field.Name;
        if (!name.StartsWith('<') || !name.EndsWith(suffix, StringComparison.Ordinal))
        {
            return null;
        }

        var property = field.DeclaringType!.GetProperty(name[1..^suffix.Length],
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property is { GetMethod.IsPublic: true, SetMethod.IsPublic: true } && IsData(property.PropertyType) ? property : null;
    }

    /// <summary>
    /// Values a copy may take over: plain values, engine objects, serialisable classes and collections of them.
    /// Other objects held in properties (signals, caches) stay the copy's own, as its constructor made them.
    /// </summary>
    private static bool IsData(Type type)
    {
        if (type.IsValueType || type == typeof(string) || typeof(EngineObject).IsAssignableFrom(type))
        {
            return true;
        }

        if (type.IsArray)
        {
            return IsData(type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsData(type.GetGenericArguments()[0]);
        }

        return type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type);
    }
}

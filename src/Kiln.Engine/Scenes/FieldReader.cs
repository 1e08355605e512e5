using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace KilnEngine.Scenes;

/// <summary>
/// Turns the JSON values of a document into the values of the fields they are set on: scalars, enums (by
/// name or number), value structs and plain classes (by member name), colours (also "#RRGGBB[AA]"), arrays and
/// lists, <c>{"ref"}</c> to an object or component of the same document and <c>{"asset"}</c> through an asset source.
/// An object given for a struct or plain class names only the members it changes: the others keep the value the
/// field held before (a lens given only its size keeps its clip planes). Colours are whole values instead: missing
/// channels are zero and a missing alpha is opaque.
/// A value that does not fit the field is a <see cref="DocumentException"/> naming the document and the place.
/// </summary>
internal sealed class FieldReader(string documentName, Func<string, GameObject>? objects, IAssetSource? assets)
{
    private const int MaxDepth = 32;
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> PlainMembers = new();
    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    /// <summary>Sets each value on the named member of <paramref name="members"/>.</summary>
    public void SetFields(object target, IReadOnlyList<FieldValue> values, IReadOnlyDictionary<string, FieldInfo> members, string typeName)
    {
        foreach (var value in values)
        {
            if (!members.TryGetValue(value.Name, out var field))
                throw Error(value.JsonPath, $"unknown field '{value.Name}' on {typeName}{Known(members.Keys)}");
            var read = Read(value.Value, field.FieldType, value.JsonPath, 0, field.GetValue(target));
            if (target is IFieldCheck check && check.Problem(value.Name, read) is { } problem) throw Error(value.JsonPath, problem);
            field.SetValue(target, read);
        }
    }

    /// <summary>The saved fields of a component type by name, the most derived first.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> ComponentFields(Type type)
    {
        var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in SavedFields.Of(type)) byName.TryAdd(SavedFields.NameOf(field), field);
        return byName;
    }

    /// <summary>Public fields and fields marked saved, of a plain class, a struct or a settings asset.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> PlainFields(Type type) => PlainMembers.GetOrAdd(type, static t =>
    {
        var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var current = t; current != null && current != typeof(object) && current != typeof(EngineObject); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var saved = field.IsPublic || field.IsDefined(typeof(SerializedFieldAttribute));
                if (saved && !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute))) byName.TryAdd(field.Name, field);
            }
        }
        return byName;
    });

    /// <summary>The value <paramref name="value"/> stands for; <paramref name="current"/> is what the field holds now,
    /// the start for the members an object leaves out.</summary>
    public object? Read(JsonElement value, Type type, string path, int depth, object? current = null)
    {
        if (depth > MaxDepth) throw Error(path, $"values nest deeper than {MaxDepth} levels");
        if (value.ValueKind == JsonValueKind.Object && SingleKey(value) is { } key && key is "ref" or "asset")
        {
            var target = value.GetProperty(key);
            if (target.ValueKind != JsonValueKind.String || target.GetString() is not { Length: > 0 } name)
                throw Error($"{path}.{key}", $"\"{key}\" is a non-empty string, not {Name(target.ValueKind)}");
            return key == "ref" ? ReadReference(name, type, path) : ReadAsset(name, type, path);
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null) return null;
            throw Error(path, $"null cannot be stored in a {Describe(type)}");
        }
        if (underlying is not null) type = underlying;

        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Kind(path, value, type);
        if (type == typeof(bool))
            return value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Kind(path, value, type) };
        if (type.IsEnum) return ReadEnum(value, type, path);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(value, type, path);
        if (type == typeof(Color) || type == typeof(Color32)) return ReadColor(value, type, path, depth);
        // A shader is known by its name.
        if (type == typeof(Rendering.Shader))
            return value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } shader ? Rendering.Shader.Find(shader) : throw Kind(path, value, type);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(value, type.GetElementType()!, path, depth);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(value, type, path, depth);
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw Error(path, $"a {Describe(type)} is given as {{\"ref\": \"path\"}} or {{\"asset\": \"Assets/...\"}}, not as {Name(value.ValueKind)}");
        if (value.ValueKind == JsonValueKind.Object && (type == typeof(Vector2) || type == typeof(Vector3)) && depth < MaxDepth && TryReadVector(value, type, path, current) is { } vector)
            return vector;
        if (value.ValueKind == JsonValueKind.Object && type != typeof(object)) return ReadPlain(value, type, path, depth, StartFrom(current, type, path));
        throw Kind(path, value, type);
    }

    private object ReadReference(string target, Type type, string path)
    {
        if (objects is null) throw Error(path, "references to scene objects have no meaning here");
        var gameObject = objects(target);
        if (type.IsAssignableFrom(typeof(GameObject))) return gameObject;
        if (typeof(Component).IsAssignableFrom(type))
        {
            return gameObject.GetComponent(type)
                ?? throw Error(path, $"dangling reference: '{target}' has no {type.FullName} component");
        }
        throw Error(path, $"a reference cannot be stored in a {Describe(type)}");
    }

    private object ReadAsset(string target, Type type, string path)
    {
        if (assets is null) throw Error(path, $"asset '{target}': no bundle or resource folder to look it up in");
        if (!typeof(EngineObject).IsAssignableFrom(type) && type != typeof(object))
            throw Error(path, $"an asset cannot be stored in a {Describe(type)}");
        return AssetMatch.As(assets.FindAsset(target, type), type)
            ?? throw Error(path, $"asset '{target}' as {type.Name} not found in {assets.Description}");
    }

    private object ReadEnum(JsonElement value, Type type, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            if (Enum.TryParse(type, text, ignoreCase: false, out var parsed) && text.Split(',').All(n => Enum.IsDefined(type, n.Trim())))
                return parsed!;
            throw Error(path, $"'{text}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number))
        {
            var boxed = Enum.ToObject(type, number);
            if (Enum.IsDefined(type, boxed) || type.IsDefined(typeof(FlagsAttribute))) return boxed;
            throw Error(path, $"{number} is not a {type.Name}");
        }
        throw Kind(path, value, type);
    }

    private object ReadNumber(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Kind(path, value, type);
        try
        {
            if (type == typeof(float))
            {
                var number = value.GetDouble();
                if (Math.Abs(number) > float.MaxValue) throw new OverflowException();
                return (float)number;
            }
            if (type == typeof(double)) return value.GetDouble();
            if (type == typeof(decimal)) return value.GetDecimal();
            if (type == typeof(ulong)) return value.GetUInt64();
            if (type == typeof(char)) throw Kind(path, value, type);
            var integer = value.TryGetInt64(out var whole) ? whole : throw Error(path, $"{value.GetRawText()} is not a whole number");
            return Convert.ChangeType(integer, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is OverflowException or FormatException)
        {
            throw Error(path, $"{value.GetRawText()} is outside the range of {Describe(type)}");
        }
    }

    private object ReadColor(JsonElement value, Type type, string path, int depth)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            if (text.Length is 7 or 9 && text[0] == '#' &&
                uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
            {
                if (text.Length == 7) rgba = (rgba << 8) | 0xFF;
                var color32 = new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
                return type == typeof(Color32) ? color32 : new Color(color32.r / 255f, color32.g / 255f, color32.b / 255f, color32.a / 255f);
            }
            throw Error(path, $"'{text}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        if (value.ValueKind != JsonValueKind.Object) throw Kind(path, value, type);
        // Alpha defaults to opaque: a colour written as {r, g, b} means a visible one.
        object start = type == typeof(Color32) ? new Color32(0, 0, 0, 255) : new Color(0, 0, 0, 1);
        return ReadPlain(value, type, path, depth, start);
    }

    private Array ReadArray(JsonElement value, Type element, string path, int depth)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Kind(path, value, element.MakeArrayType());
        var array = Array.CreateInstance(element, value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            array.SetValue(Read(item, element, $"{path}[{i}]", depth + 1), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement value, Type type, string path, int depth)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Kind(path, value, type);
        var element = type.GetGenericArguments()[0];
        var list = (IList)System.Activator.CreateInstance(type)!;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            list.Add(Read(item, element, $"{path}[{i}]", depth + 1));
            i++;
        }
        return list;
    }

    /// <summary>A vector given as {"x", "y"[, "z"]} numbers, read without reflection: every transform of every scene
    /// has some. Null for anything else (another member, a value that is not a number), which the general reader
    /// then reads or reports as it does for any plain value.</summary>
    private object? TryReadVector(JsonElement value, Type type, string path, object? current)
    {
        var three = type == typeof(Vector3);
        var v = three ? (current is Vector3 c3 ? c3 : Vector3.zero) : (current is Vector2 c2 ? (Vector3)c2 : Vector3.zero);
        foreach (var property in value.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Number) return null;
            switch (property.Name)
            {
                case "x": v.x = (float)ReadNumber(property.Value, typeof(float), $"{path}.x"); break;
                case "y": v.y = (float)ReadNumber(property.Value, typeof(float), $"{path}.y"); break;
                case "z" when three: v.z = (float)ReadNumber(property.Value, typeof(float), $"{path}.z"); break;
                default: return null;
            }
        }
        return three ? v : (Vector2)v;
    }

    private object ReadPlain(JsonElement value, Type type, string path, int depth, object target)
    {
        var members = PlainFields(type);
        foreach (var property in value.EnumerateObject())
        {
            var memberPath = $"{path}.{property.Name}";
            if (!members.TryGetValue(property.Name, out var field))
                throw Error(memberPath, $"unknown field '{property.Name}' on {Describe(type)}{Known(members.Keys)}");
            field.SetValue(target, Read(property.Value, field.FieldType, memberPath, depth + 1, field.GetValue(target)));
        }
        return target;
    }

    /// <summary>A copy of the current value to set members on (a boxed struct is already a copy; a class is copied
    /// so an instance shared with other fields is left alone, and keeps its own class when that derives from the
    /// field's), or a new one when the field holds none of this type.</summary>
    private object StartFrom(object? current, Type type, string path)
    {
        if (current is null || !type.IsInstanceOfType(current)) return CreatePlain(type, path);
        return type.IsValueType ? current : ShallowCopy(current);
    }

    private object CreatePlain(Type type, string path)
    {
        if (type.IsAbstract || type.IsInterface) throw Error(path, $"{Describe(type)} is abstract: no object can be made for it");
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw Error(path, $"{Describe(type)} has no constructor without parameters");
        return System.Activator.CreateInstance(type, nonPublic: true)!;
    }

    private static string? SingleKey(JsonElement value)
    {
        string? key = null;
        foreach (var property in value.EnumerateObject())
        {
            if (key is not null) return null;
            key = property.Name;
        }
        return key;
    }

    private static string Known(IEnumerable<string> names)
    {
        var list = names.ToList();
        return list.Count == 0 ? " (it has none)" : $" (known: {string.Join(", ", list)})";
    }

    private DocumentException Kind(string path, JsonElement value, Type type) =>
        Error(path, $"wrong value kind: {Name(value.ValueKind)} cannot be stored in a {Describe(type)}");

    private DocumentException Error(string path, string problem) => new(documentName, path, problem);

    private static string Name(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private static string Describe(Type type) => type.FullName ?? type.Name;
}

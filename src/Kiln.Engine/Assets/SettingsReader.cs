using System.Text.Json;
using KilnEngine.Scenes;

namespace KilnEngine;

/// <summary>
/// Reads settings: <c>{ "type": "Namespace.Type", "fields": { ... } }</c> ("type" may be left out when the caller
/// names the type). Fields are the type's public fields and fields marked <see cref="SerializedFieldAttribute"/>.
/// </summary>
public static class SettingsReader
{
    /// <summary>Reads a settings object of a plain class (or a settings asset) the caller names.</summary>
    public static T Read<T>(string json, string documentName, IAssetSource? assets = null)
        where T : class => (T)Read(json, documentName, typeof(T), assets);

    /// <summary>Reads a settings object; its type is the document's "type" (or <paramref name="expected"/> when it names none), which must fit <paramref name="expected"/>.</summary>
    public static object Read(string json, string documentName, Type expected, IAssetSource? assets = null)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return Read(document.RootElement, documentName, expected, assets);
        }
        catch (JsonException e)
        {
            throw new DocumentException(documentName, $"line {e.LineNumber + 1}", $"not valid JSON: {e.Message}", e);
        }
    }

    private static object Read(JsonElement top, string documentName, Type expected, IAssetSource? assets)
    {
        if (top.ValueKind != JsonValueKind.Object) throw new DocumentException(documentName, "$", "settings are a JSON object");
        foreach (var property in top.EnumerateObject())
        {
            if (property.Name is not ("type" or "fields"))
                throw new DocumentException(documentName, $"$.{property.Name}", $"unknown key '{property.Name}' (settings hold \"type\" and \"fields\")");
        }

        Type type;
        if (top.TryGetProperty("type", out var typeElement))
        {
            if (typeElement.ValueKind != JsonValueKind.String) throw new DocumentException(documentName, "$.type", "\"type\" is a string");
            var name = typeElement.GetString()!;
            type = ComponentTypes.Find(name) ?? throw new DocumentException(documentName, "$.type", $"unknown type '{name}'");
            if (!expected.IsAssignableFrom(type))
                throw new DocumentException(documentName, "$.type", $"{type.FullName} is not a {expected.FullName}");
        }
        else
        {
            type = expected.IsAbstract ? throw new DocumentException(documentName, "$", "missing \"type\"") : expected;
        }
        if (type.IsAbstract || type.IsInterface || typeof(Component).IsAssignableFrom(type) || type == typeof(GameObject))
            throw new DocumentException(documentName, "$.type", $"{type.FullName} cannot be a settings object");
        if (type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new DocumentException(documentName, "$.type", $"{type.FullName} has no constructor without parameters");

        var settings = Activator.CreateInstance(type, nonPublic: true)!;
        if (top.TryGetProperty("fields", out var fieldsElement))
        {
            if (fieldsElement.ValueKind != JsonValueKind.Object) throw new DocumentException(documentName, "$.fields", "\"fields\" is a JSON object");
            var values = fieldsElement.EnumerateObject().Select(p => new FieldValue(p.Name, p.Value, $"$.fields.{p.Name}")).ToList();
            new FieldReader(documentName, null, assets).SetFields(settings, values, FieldReader.PlainFields(type), type.FullName!);
        }
        return settings;
    }
}

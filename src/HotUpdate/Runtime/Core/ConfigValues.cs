using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HotUpdate;

/// <summary>
/// The values of the configuration maps as the JSON reader gives them: a text for a string, a long or a double
/// for a number, a bool, a <see cref="JsonArray"/> for a list, a <see cref="JsonObject"/> for an object, null for
/// null. Lists and objects are detached from the document they came from, so a map may share them with a copy.
/// </summary>
public static class ConfigValues
{
    private static readonly JsonSerializerOptions Writing = new()
    {
        // The configuration holds Chinese texts and URLs; they are written as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The JSON text as an ordered map; a text that is not a JSON object raises a <see cref="FormatException"/>.</summary>
    public static OrderedDictionary<string, object?> ParseObject(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException("not valid JSON: " + e.Message, e);
        }
        if (root is not JsonObject obj)
        {
            throw new FormatException("not a JSON object");
        }
        var pairs = obj.ToArray();
        obj.Clear();
        var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, node) in pairs)
        {
            map[key] = FromNode(node);
        }
        return map;
    }

    /// <summary>The map value of a JSON node; a list or object still inside a document is copied out of it.</summary>
    public static object? FromNode(JsonNode? node) => node switch
    {
        null => null,
        JsonObject or JsonArray => Detach(node),
        JsonValue value => ScalarOf(value),
        _ => throw new FormatException("unknown JSON node"),
    };

    /// <summary>The text form: a string itself, a number in decimal, a list or object as JSON text, null as null.</summary>
    public static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "True" : "False",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        JsonNode node => node.ToJsonString(Writing),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    /// <summary>The map as one JSON object text.</summary>
    public static string ToJson(IEnumerable<KeyValuePair<string, object?>> map)
    {
        var obj = new JsonObject();
        foreach (var (key, value) in map)
        {
            obj[key] = ToNode(value);
        }
        return obj.ToJsonString(Writing);
    }

    /// <summary>A JSON node holding the value; lists and objects are copied, so the map keeps its own.</summary>
    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        long l => JsonValue.Create(l),
        int i => JsonValue.Create(i),
        double d => JsonValue.Create(d),
        float f => JsonValue.Create(f),
        JsonNode node => node.DeepClone(),
        _ => JsonValue.Create(value.ToString()),
    };

    private static object Detach(JsonNode node) => node.Parent is null ? node : node.DeepClone();

    private static object? ScalarOf(JsonValue value)
    {
        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                return value.GetValue<string>();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                // Boxed apart: one conditional expression would widen the whole number to a double.
                if (value.TryGetValue(out long whole))
                {
                    return whole;
                }
                return value.GetValue<double>();
            case JsonValueKind.Null:
                return null;
            default:
                throw new FormatException("unknown JSON value");
        }
    }
}

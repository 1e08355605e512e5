/*
 * Walks a parsed JSON tree depth first and lists each object whose sole property is a string named
 * "asset", with the path where it sits. Collect starts at "$" and owns the list that the recursive
 * Walk fills, so results come in document order.
 */
using System.Text.Json;
using KilnEngine.Scenes;

namespace Kiln.Pack.Content;

/// <summary>Finds the <c>{"asset": "..."}</c> values of a JSON asset (materials, tiles, settings...).</summary>
internal static class JsonReferenceScanner
{
    public static List<DocumentReference> Collect(JsonElement element)
    {
        var found = new List<DocumentReference>();
        Walk(element, "$", found);
        return found;
    }

    private static void Walk(JsonElement element, string path, List<DocumentReference> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                // An object with a second key beside "asset" is walked like any other. The path
                // kept is that of the object, such as $.layers[2], without ".asset".
                if (element.TryGetProperty("asset", out var target) && target.ValueKind == JsonValueKind.String &&
                    element.EnumerateObject().Count() == 1)
                {
                    found.Add(new DocumentReference(target.GetString()!, path));
                    return;
                }
                foreach (var property in element.EnumerateObject()) Walk(property.Value, $"{path}.{property.Name}", found);
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    Walk(item, $"{path}[{i}]", found);
                    i++;
                }
                break;
        }
    }
}

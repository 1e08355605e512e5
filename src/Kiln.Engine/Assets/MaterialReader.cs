/*
 * Turns a parsed JSON object into a Material in one pass over its top-level keys. The shader is
 * found first because the Material is constructed from it; each other key then sets one aspect of
 * that object. Values are converted by a shared FieldReader, which is given the asset source, and
 * Members splits the named sections into entries with their JSON paths. Failures raised here are
 * DocumentExceptions carrying the document name and path.
 */
using System.Text.Json;
using KilnEngine.Rendering;
using KilnEngine.Scenes;

namespace KilnEngine;

/// <summary>
/// Reads a material: <c>{ "shader": "Sprites/Default", "renderQueue": 3000, "textures": { "_MainTex": {"asset": ...} },
/// "floats": { "_Cutoff": 0.5 }, "colors": { "_Color": "#FFFFFF" }, "vectors": { "_Offset": {"x", "y", "z", "w"} },
/// "keywords": ["OUTLINE_ON"] }</c>.
/// </summary>
internal static class MaterialReader
{
    public static Material Read(JsonElement top, string documentName, IAssetSource? assets)
    {
        if (top.ValueKind != JsonValueKind.Object) throw new DocumentException(documentName, "$", "a material is a JSON object");
        var reader = new FieldReader(documentName, null, assets);
        // Looked up by name ahead of the loop, so "shader" may stand anywhere in the object.
        if (!top.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(shader.GetString()))
            throw new DocumentException(documentName, "$.shader", "a material names its \"shader\"");
        var material = new Material(shader.GetString()!);
        // Keys apply in document order, and a key that occurs twice is visited twice, so the last
        // "renderQueue" wins.
        foreach (var property in top.EnumerateObject())
        {
            var path = $"$.{property.Name}";
            switch (property.Name)
            {
                // Already used above; without this case the default branch would refuse the key.
                case "shader":
                    break;
                case "renderQueue":
                    material.renderQueue = (int)reader.Read(property.Value, typeof(int), path, 0)!;
                    break;
                case "textures":
                    // Each entry gets its own path, such as "$.textures._MainTex", so an error can
                    // point at the entry and not just the section.
                    foreach (var (name, value, at) in Members(property.Value, path, documentName))
                        material.SetTexture(name, (Texture2D?)reader.Read(value, typeof(Texture2D), at, 0));
                    break;
                case "floats":
                    foreach (var (name, value, at) in Members(property.Value, path, documentName))
                        material.SetFloat(name, (float)reader.Read(value, typeof(float), at, 0)!);
                    break;
                case "colors":
                    foreach (var (name, value, at) in Members(property.Value, path, documentName))
                    {
                        var color = (Color)reader.Read(value, typeof(Color), at, 0)!;
                        material.SetColor(name, color);
                    }
                    break;
                case "vectors":
                    foreach (var (name, value, at) in Members(property.Value, path, documentName))
                    {
                        var vector = (Vector4)reader.Read(value, typeof(Vector4), at, 0)!;
                        material.SetVector(name, vector);
                    }
                    break;
                case "keywords":
                    if (property.Value.ValueKind != JsonValueKind.Array)
                        throw new DocumentException(documentName, path, "\"keywords\" is an array of names");
                    // The array may hold null elements, so each is checked before use; the error
                    // names the whole "keywords" array, not the index.
                    foreach (var keyword in (string?[])reader.Read(property.Value, typeof(string[]), path, 0)!)
                        material.EnableKeyword(keyword ?? throw new DocumentException(documentName, path, "a keyword is a name, not null"));
                    break;
                default:
                    // Refusing unknown keys turns a misspelling such as "color" for "colors" into
                    // an error instead of a silently missing value.
                    throw new DocumentException(documentName, path, $"unknown material key '{property.Name}'");
            }
        }
        return material;
    }

    private static IEnumerable<(string Name, JsonElement Value, string Path)> Members(JsonElement section, string path, string documentName)
    {
        // This is not an iterator method, so the check runs at the call, before any entry is
        // applied. An empty object passes and yields no entries.
        if (section.ValueKind != JsonValueKind.Object) throw new DocumentException(documentName, path, "expected a JSON object of named properties");
        return section.EnumerateObject().Select(p => (p.Name, p.Value, $"{path}.{p.Name}")).ToList();
    }
}

/*
 * Turns pack.json into a description record and reports a malformed one as a PackException that
 * names the file and the JSON path. Load reads and parses the text, Read handles the top object
 * and passes each bundle to ReadBundle, and both use OptionalString and StringArray for simple
 * values. Only the shape is checked here: unknown keys, wrong value kinds, a bundle without a
 * name. Whether paths exist, names are unique and dependencies resolve is left to ContentPacker.
 */
using System.Text.Json;

namespace Kiln.Pack.Content;

/// <summary>
/// pack.json at the top of a content folder:
/// <code>
/// { "scenes": ["scenes/Boot.scene.json"],          build order, index 0 first
///   "resources": "resources",                      folder of built-in resources (optional)
///   "files": "packed",                             folder copied as it is into the packed folder (optional)
///   "scripts": "scripts",                          folder of ".qn" programs, packed as QN/build.zip (optional)
///   "bundles": [ { "name": "x.kiln3d",
///                  "assets": { "Assets/Media/Prefabs/A.prefab": "templates/A.prefab", "Assets/Media/Art/": "art/" },
///                  "dependencies": ["y.kiln3d"],   declared on top of what asset references imply
///                  "header": true } ],             optional; by default the resource settings decide
///   "boot": { ... } }                              what the hot-update boot reads (optional; see BootDescription)
/// </code>
/// An asset key ending in "/" maps a whole folder.
/// </summary>
internal sealed record PackDescription(
    IReadOnlyList<string> Scenes,
    string? ResourcesFolder,
    string? FilesFolder,
    IReadOnlyList<BundleDescription> Bundles,
    string? ScriptsFolder = null,
    BootDescription? Boot = null)
{
    public const string FileName = "pack.json";

    public static PackDescription Load(string contentFolder)
    {
        var path = Path.Combine(contentFolder, FileName);
        if (!File.Exists(path)) throw new PackException($"{path}: no such file (a content folder has a {FileName})");
        try
        {
            // Comments are skipped, but trailing commas stay an error, as the other options keep
            // their defaults. The document is disposed on return, so the record must not hold on
            // to any JsonElement.
            using var document = JsonDocument.Parse(ContentText.Read(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            return Read(document.RootElement, path);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero; adding one gives the line an editor shows.
            throw new PackException($"{path}: line {e.LineNumber + 1}: not valid JSON: {e.Message}");
        }
    }

    private static PackDescription Read(JsonElement top, string source)
    {
        if (top.ValueKind != JsonValueKind.Object) throw new PackException($"{source}: expected a JSON object");
        foreach (var property in top.EnumerateObject())
        {
            // Refusing unknown keys makes a misspelt optional key fail instead of passing as
            // absent. A new key has to be added here as well as read below.
            if (property.Name is not ("scenes" or "resources" or "files" or "scripts" or "bundles" or "boot"))
                throw new PackException($"{source}: $.{property.Name}: unknown key");
        }
        // A missing "scenes" gives an empty list, not an error.
        var scenes = StringArray(top, "scenes", "$", source);
        var bundles = new List<BundleDescription>();
        if (top.TryGetProperty("bundles", out var bundlesElement))
        {
            if (bundlesElement.ValueKind != JsonValueKind.Array) throw new PackException($"{source}: $.bundles: expected an array");
            var i = 0;
            foreach (var bundle in bundlesElement.EnumerateArray())
            {
                bundles.Add(ReadBundle(bundle, $"$.bundles[{i}]", source));
                i++;
            }
        }
        var boot = top.TryGetProperty("boot", out var bootElement) ? BootDescription.Read(bootElement, source) : null;
        return new PackDescription(scenes, OptionalString(top, "resources", "$", source), OptionalString(top, "files", "$", source), bundles,
            OptionalString(top, "scripts", "$", source), boot);
    }

    private static BundleDescription ReadBundle(JsonElement element, string path, string source)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new PackException($"{source}: {path}: expected an object");
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name is not ("name" or "assets" or "dependencies" or "header"))
                throw new PackException($"{source}: {path}.{property.Name}: unknown key");
        }
        // Only a missing name fails here; an empty one gets through and is refused by
        // ContentPacker's file name check.
        var name = OptionalString(element, "name", path, source) ?? throw new PackException($"{source}: {path}: missing \"name\"");
        // A list of pairs keeps the order of the file and holds a repeated key as separate
        // entries, where a dictionary would merge or reject them.
        var assets = new List<KeyValuePair<string, string>>();
        if (element.TryGetProperty("assets", out var assetsElement))
        {
            if (assetsElement.ValueKind != JsonValueKind.Object) throw new PackException($"{source}: {path}.assets: expected an object");
            foreach (var property in assetsElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                    throw new PackException($"{source}: {path}.assets.{property.Name}: expected a file or folder path");
                assets.Add(new(property.Name, property.Value.GetString()!));
            }
        }
        // Null records that the key was absent, which is different from false: ContentPacker then
        // falls back on the resource settings. A JSON null is an error, since only true and false
        // are matched.
        bool? header = null;
        if (element.TryGetProperty("header", out var headerElement))
        {
            header = headerElement.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new PackException($"{source}: {path}.header: expected true or false"),
            };
        }
        return new BundleDescription(name, assets, StringArray(element, "dependencies", path, source), header);
    }

    /// <summary>
    /// Returns null only for an absent key. A JSON null is present without being a string, so it
    /// throws.
    /// </summary>
    private static string? OptionalString(JsonElement element, string key, string path, string source)
    {
        if (!element.TryGetProperty(key, out var value)) return null;
        if (value.ValueKind != JsonValueKind.String) throw new PackException($"{source}: {path}.{key}: expected a string");
        return value.GetString();
    }

    /// <summary>
    /// An absent key gives the same empty list as []. Items keep their file order, and repeated
    /// ones stay in.
    /// </summary>
    private static List<string> StringArray(JsonElement element, string key, string path, string source)
    {
        var list = new List<string>();
        if (!element.TryGetProperty(key, out var value)) return list;
        if (value.ValueKind != JsonValueKind.Array) throw new PackException($"{source}: {path}.{key}: expected an array of strings");
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw new PackException($"{source}: {path}.{key}: expected an array of strings");
            list.Add(item.GetString()!);
        }
        return list;
    }
}

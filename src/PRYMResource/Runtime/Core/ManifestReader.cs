/*
 * Turns the manifest's JSON text into an AssetsManifest, checking each value it takes on the way.
 * Parse reads the bundle table first, since its length is the bound for the indices in both Deps
 * and Assets. The Read methods carry a path such as $.Bundles[2].Deps[0] down with them, so that
 * the exception can point at the exact value. The first problem found throws, and the manifest
 * object is built only after both tables have been read. Unknown properties are ignored.
 */
using System.Text.Json;

namespace PRYMResource.Runtime;

/// <summary>
/// Reads assets_manifest.json whole before anything uses it: a manifest of the wrong shape, a record without
/// a name, a name that would lead out of the bundle folders, or an index outside the bundle table is a
/// <see cref="ManifestException"/> naming the file and the place, and nothing of it is used.
/// </summary>
internal static class ManifestReader
{
    public static AssetsManifest Parse(string text, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            // The exception counts lines from zero, so one is added to match what an editor shows.
            throw new ManifestException(file, $"line {e.LineNumber + 1}", $"not valid JSON: {e.Message}", e);
        }
        // The elements are views into the document and unusable after its disposal; the result
        // holds only strings, numbers and arrays taken out of them.
        using (document)
        {
            JsonElement top = document.RootElement;
            if (top.ValueKind == JsonValueKind.Null)
            {
                throw new ManifestException(file, "$", "the manifest is null");
            }
            Expect(top, JsonValueKind.Object, file, "$", "an object with \"Assets\" and \"Bundles\"");
            if (!top.TryGetProperty("Bundles", out JsonElement bundlesElement) || bundlesElement.ValueKind == JsonValueKind.Null)
            {
                throw new ManifestException(file, "$.Bundles", "missing (the manifest lists its bundles)");
            }
            BundleInfo[] bundles = ReadBundles(bundlesElement, file);
            // Assets may be absent or null, which gives an empty table, whereas Bundles is
            // required, though its array may be empty.
            Dictionary<string, int> assets = top.TryGetProperty("Assets", out JsonElement assetsElement) && assetsElement.ValueKind != JsonValueKind.Null
                ? ReadAssets(assetsElement, bundles.Length, file)
                : new Dictionary<string, int>(StringComparer.Ordinal);
            return new AssetsManifest(assets, bundles);
        }
    }

    private static BundleInfo[] ReadBundles(JsonElement element, string file)
    {
        Expect(element, JsonValueKind.Array, file, "$.Bundles", "an array of bundle records");
        // The count is taken before the records are read, so a record may depend on one that comes
        // later in the array.
        int count = element.GetArrayLength();
        var bundles = new BundleInfo[count];
        int i = 0;
        foreach (JsonElement record in element.EnumerateArray())
        {
            string path = $"$.Bundles[{i}]";
            Expect(record, JsonValueKind.Object, file, path, "a bundle record (an object with \"Name\")");
            var info = new BundleInfo { Name = ReadName(record, file, path + ".Name") };
            // A missing or null Id leaves 0. Unlike an index, an id may be negative, but it must
            // fit an int.
            if (record.TryGetProperty("Id", out JsonElement id) && id.ValueKind != JsonValueKind.Null)
            {
                info.Id = id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int value)
                    ? value
                    : throw new ManifestException(file, path + ".Id", $"the id is {Describe(id)}, expected a whole number");
            }
            // Missing or null leaves Deps null, while an empty array stays an empty array; readers
            // of Deps have to cope with both.
            if (record.TryGetProperty("Deps", out JsonElement deps) && deps.ValueKind != JsonValueKind.Null)
            {
                info.Deps = ReadDependencies(deps, count, file, path + ".Deps");
            }
            bundles[i++] = info;
        }
        return bundles;
    }

    private static string ReadName(JsonElement record, string file, string path)
    {
        if (!record.TryGetProperty("Name", out JsonElement name) || name.ValueKind == JsonValueKind.Null)
        {
            throw new ManifestException(file, path, "missing (every bundle record names its file)");
        }
        Expect(name, JsonValueKind.String, file, path, "the bundle's file name");
        string text = name.GetString()!;
        // PathUtil's result serves only as a test: the name is returned exactly as written, not in
        // normalized form. Backslashes are refused separately, before that test.
        if (text.Length == 0 || text.Contains('\\', StringComparison.Ordinal) || PathUtil.CheckAndNormalizeFileName(text) == null)
        {
            throw new ManifestException(file, path, $"\"{text}\" is not a file name inside the bundle folders");
        }
        return text;
    }

    private static int[] ReadDependencies(JsonElement element, int count, string file, string path)
    {
        Expect(element, JsonValueKind.Array, file, path, "an array of bundle indices");
        var deps = new int[element.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in element.EnumerateArray())
        {
            deps[i] = ReadBundleIndex(item, count, file, $"{path}[{i}]");
            i++;
        }
        return deps;
    }

    private static Dictionary<string, int> ReadAssets(JsonElement element, int count, string file)
    {
        Expect(element, JsonValueKind.Object, file, "$.Assets", "an object from asset path to bundle index");
        var assets = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (JsonProperty asset in element.EnumerateObject())
        {
            // Assigning through the indexer lets a repeated asset path replace the earlier entry,
            // where Add would throw. Paths compare ordinally, so they are case-sensitive.
            assets[asset.Name] = ReadBundleIndex(asset.Value, count, file, $"$.Assets[\"{asset.Name}\"]");
        }
        return assets;
    }

    private static int ReadBundleIndex(JsonElement element, int count, string file, string path)
    {
        int index = ReadIndex(element, file, path, "a bundle index");
        // ReadIndex has already refused negatives, so only the upper bound is left: with 3
        // bundles, 2 passes and 3 throws.
        if (index >= count)
        {
            throw new ManifestException(file, path, $"bundle index {index} is outside the {count} bundle(s) of $.Bundles");
        }
        return index;
    }

    private static int ReadIndex(JsonElement element, string file, string path, string what)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw new ManifestException(file, path, $"{what} is {Describe(element)}, expected a whole number");
        }
        // TryGetInt32 is false for numbers such as 1.5 or 3000000000, so fractions and overflow
        // end here together with negatives. The raw text is quoted because value holds nothing
        // useful in those cases.
        if (!element.TryGetInt32(out int value) || value < 0)
        {
            throw new ManifestException(file, path, $"{what} is {element.GetRawText()}, expected a whole number from 0");
        }
        return value;
    }

    /// <summary>
    /// Checking the kind first matters because JsonElement's accessors, such as GetArrayLength or
    /// EnumerateObject, throw InvalidOperationException on the wrong kind, which would carry
    /// neither file nor path.
    /// </summary>
    private static void Expect(JsonElement element, JsonValueKind kind, string file, string path, string expected)
    {
        if (element.ValueKind != kind)
        {
            throw new ManifestException(file, path, $"found {Describe(element)}, expected {expected}");
        }
    }

    /// <summary>
    /// Scalars are quoted by their raw JSON text, so the string "5" appears with its quotes and can
    /// be told from the number 5. Objects and arrays are only named, which keeps the message short.
    /// </summary>
    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"a string ({element.GetRawText()})",
        JsonValueKind.Number => $"a number ({element.GetRawText()})",
        JsonValueKind.True or JsonValueKind.False => $"a boolean ({element.GetRawText()})",
        JsonValueKind.Null => "null",
        _ => element.ValueKind.ToString(),
    };
}

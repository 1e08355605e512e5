/*
 * Holds the ordered scene names of a build and converts them to and from JSON. Parse walks the
 * array, checks each entry against its position and hands the names to the constructor, which
 * applies the name rules again for callers that start from a list. After that a scene is known by
 * its position: FileNameOf joins position and name, and ToJson writes pairs that Parse accepts.
 * PackedSceneProvider parses the list once and then asks it for names and file names.
 */
using System.Text.Json;

namespace KilnEngine.Scenes;

/// <summary>
/// The scenes in the build, in build-index order (index 0 is the boot scene): <c>Scenes/build.json</c> of the packed
/// folder, <c>{ "scenes": [ { "index": 0, "name": "Boot", "file": "0_Boot.scene.json" } ] }</c>, each file beside it.
/// </summary>
public sealed class SceneBuildList
{
    public const string FileName = "build.json";

    /// <summary>
    /// FileNameOf appends this, so index 2 and name "Cave" give "2_Cave.scene.json".
    /// </summary>
    public const string SceneExtension = ".scene.json";

    /// <summary>
    /// Throws on a null list, a bad name or a duplicate. The list is kept by reference, so the
    /// caller must not change it afterwards: the checks run only here.
    /// </summary>
    public SceneBuildList(IReadOnlyList<string> sceneNames)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in sceneNames)
        {
            if (!IsValidName(name)) throw new ArgumentException($"'{name}' is not a scene name (letters, digits, '_', '-', '.')");
            if (!seen.Add(name)) throw new ArgumentException($"scene '{name}' is listed twice");
        }
        SceneNames = sceneNames;
    }

    /// <summary>Scene names; a scene's build index is its position.</summary>
    public IReadOnlyList<string> SceneNames { get; }

    public int Count => SceneNames.Count;

    /// <summary>The file name of a scene in the build folder: "&lt;index&gt;_&lt;name&gt;.scene.json".</summary>
    public string FileNameOf(int buildIndex) => $"{buildIndex}_{SceneNames[buildIndex]}{SceneExtension}";

    /// <summary>The build index of a scene by name, or -1.</summary>
    public int IndexOf(string sceneName)
    {
        // Names are unique, so the first match is the only one; the comparison is ordinal and
        // case-sensitive.
        for (var i = 0; i < SceneNames.Count; i++)
        {
            if (SceneNames[i] == sceneName) return i;
        }
        return -1;
    }

    /// <summary>
    /// Names become part of a file name, so separators and spaces are refused: "Level_1.b" passes,
    /// "a/b" does not. Null and empty give false.
    /// </summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." &&
        name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    public string ToJson()
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because disposing flushes what it
        // still holds.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("scenes");
            for (var i = 0; i < SceneNames.Count; i++)
            {
                writer.WriteStartObject();
                writer.WriteNumber("index", i);
                writer.WriteString("name", SceneNames[i]);
                writer.WriteString("file", FileNameOf(i));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads build.json; a malformed list is a <see cref="DocumentException"/> naming <paramref name="sourceName"/>.</summary>
    public static SceneBuildList Parse(string json, string sourceName)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var top = document.RootElement;
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("scenes", out var scenes) ||
                scenes.ValueKind != JsonValueKind.Array)
                throw new DocumentException(sourceName, "$", "expected { \"scenes\": [...] }");
            var names = new List<string>();
            var i = 0;
            foreach (var scene in scenes.EnumerateArray())
            {
                var path = $"$.scenes[{i}]";
                if (scene.ValueKind != JsonValueKind.Object ||
                    !scene.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
                    throw new DocumentException(sourceName, path, "a scene entry is { \"index\", \"name\", \"file\" }");
                // The index may be left out, but when given it must equal the position: the third
                // entry needs 2. A non-number makes TryGetInt32 throw InvalidOperationException,
                // which the last catch turns into a DocumentException.
                if (scene.TryGetProperty("index", out var index) && (!index.TryGetInt32(out var number) || number != i))
                    throw new DocumentException(sourceName, $"{path}.index", $"scene entries are listed in build order: expected index {i}");
                var text = name.GetString()!;
                if (!IsValidName(text)) throw new DocumentException(sourceName, $"{path}.name", $"'{text}' is not a scene name");
                if (names.Contains(text)) throw new DocumentException(sourceName, $"{path}.name", $"scene '{text}' is listed twice");
                names.Add(text);
                i++;
            }
            return new SceneBuildList(names);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, the message from one.
            throw new DocumentException(sourceName, $"line {e.LineNumber + 1}", $"not valid JSON: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            throw new DocumentException(sourceName, "$", e.Message, e);
        }
    }
}

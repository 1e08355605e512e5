/*
 * Reads the boot settings out of a parsed pack.json and refuses anything malformed, so that later
 * steps get complete values. Read goes through the keys one after another, and the first problem
 * throws a PackException giving the source and a JSON path such as $.boot.versions[1]. Version
 * texts go through the Version helper, which checks them but keeps them as written. The client
 * object is carried over whole, with only its "enable" key examined.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Util.Versions;

namespace Kiln.Pack.Content;

/// <summary>
/// The "boot" section of pack.json: what the hot-update boot reads from the packed folder.
/// <code>
/// "boot": { "versions": ["1.0.0"],                 version.txt, oldest first; the last is the package's version
///           "scriptVersion": "1.0.0",              QN/qn_version.txt
///           "enableHotUpdate": true,               the built-in "game_settings" (EnableHotUpdate)
///           "package": { "guid": "..." },          packInfo.json; the guid defaults to the build id
///           "client": { "remote_url": "..." } }    client.json, as it is
/// </code>
/// </summary>
internal sealed record BootDescription(
    IReadOnlyList<string> Versions,
    string ScriptVersion,
    bool EnableHotUpdate,
    string? PackageGuid,
    JsonObject Client)
{
    /// <summary>
    /// Requires "versions", "scriptVersion" and "client". Without "enableHotUpdate" the result is
    /// false, and without "package" the guid stays null for the caller to fill in.
    /// </summary>
    public static BootDescription Read(JsonElement element, string source)
    {
        const string path = "$.boot";
        if (element.ValueKind != JsonValueKind.Object) throw new PackException($"{source}: {path}: expected an object");
        // Runs before any value is read, so a misspelt optional key such as "enableHotupdate" is
        // reported instead of quietly leaving the default. Names are case-sensitive.
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name is not ("versions" or "scriptVersion" or "enableHotUpdate" or "package" or "client"))
                throw new PackException($"{source}: {path}.{property.Name}: unknown key");
        }
        var versions = new List<string>();
        if (!element.TryGetProperty("versions", out var versionsElement) || versionsElement.ValueKind != JsonValueKind.Array)
            throw new PackException($"{source}: {path}.versions: expected an array of versions");
        // The count is read before the item is added, so it equals the item's index: a bad second
        // entry is reported as versions[1].
        foreach (var item in versionsElement.EnumerateArray())
            versions.Add(Version(item, $"{path}.versions[{versions.Count}]", source));
        if (versions.Count == 0) throw new PackException($"{source}: {path}.versions: at least one version is needed");

        if (!element.TryGetProperty("scriptVersion", out var scriptElement)) throw new PackException($"{source}: {path}: missing \"scriptVersion\"");
        var scriptVersion = Version(scriptElement, $"{path}.scriptVersion", source);

        var enable = false;
        if (element.TryGetProperty("enableHotUpdate", out var enableElement))
        {
            // Only the JSON literals count; the string "true", a number or null is refused.
            enable = enableElement.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new PackException($"{source}: {path}.enableHotUpdate: expected true or false"),
            };
        }

        string? guid = null;
        if (element.TryGetProperty("package", out var packageElement))
        {
            if (packageElement.ValueKind != JsonValueKind.Object) throw new PackException($"{source}: {path}.package: expected an object");
            // An empty "package" object is accepted and leaves the guid null, but a guid that is
            // present must not be empty.
            foreach (var property in packageElement.EnumerateObject())
            {
                if (property.Name != "guid") throw new PackException($"{source}: {path}.package.{property.Name}: unknown key");
                if (property.Value.ValueKind != JsonValueKind.String || property.Value.GetString()!.Length == 0)
                    throw new PackException($"{source}: {path}.package.guid: expected a non-empty string");
                guid = property.Value.GetString();
            }
        }

        if (!element.TryGetProperty("client", out var clientElement) || clientElement.ValueKind != JsonValueKind.Object)
            throw new PackException($"{source}: {path}.client: expected an object (the client configuration)");
        // Parsing the raw text again gives a tree of its own, which stays usable after the
        // document behind the element is disposed.
        var client = (JsonObject)JsonNode.Parse(clientElement.GetRawText())!;
        // A missing "enable" passes. An explicit null does not: its node is null, so the kind is
        // null too and matches neither literal.
        if (client.TryGetPropertyValue("enable", out var enableNode) && enableNode?.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            throw new PackException($"{source}: {path}.client.enable: expected true or false");
        return new BootDescription(versions, scriptVersion, enable, guid, client);
    }

    /// <summary>
    /// Returns the text and not the parsed number, so the spelling in pack.json is what the record
    /// holds. A value that is not a string goes through the same test and message as a badly
    /// written version.
    /// </summary>
    private static string Version(JsonElement element, string path, string source)
    {
        var text = element.ValueKind == JsonValueKind.String ? element.GetString()! : "";
        if (!VersionNumber.TryParse(text, out _))
            throw new PackException($"{source}: {path}: '{text}' is not a version (1 to {VersionNumber.MaxParts} whole numbers joined by '.', at most {VersionNumber.MaxLength} characters)");
        return text;
    }
}

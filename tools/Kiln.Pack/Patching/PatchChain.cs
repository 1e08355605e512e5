/*
 * Produces one patch archive for each neighbouring pair of versions in a chain. Build gets the
 * version list from Load, copies the base content into a scratch folder and packs it. It then
 * walks the list in order: copy the previous content, lay the overlay over it, pack, and compare
 * the two packed folders. Only the previous version's name and its two folders pass from step to
 * step, so the order of the list decides what each archive holds.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Pack.Content;
using Kiln.Pack.Packing;

namespace Kiln.Pack.Patching;

/// <summary>
/// Builds a chain of patches from a content folder and a folder of version overlays:
/// <code>
/// patches.json   { "from": "1.0.0", "versions": ["1.0.1", "1.0.2"] }
/// 1.0.1/...      files that version 1.0.1 adds or replaces, in the content folder's layout
/// 1.0.2/...      the same on top of 1.0.1
/// </code>
/// An overlay's own pack.json lists only what changes: its bundles are added to the earlier
/// version's (replacing one of the same name), and any other key replaces the earlier value.
/// Each version is packed in full and compared with the one before, so every archive holds exactly
/// what changed between two neighbouring versions.
/// </summary>
internal static class PatchChain
{
    public const string FileName = "patches.json";

    public static IReadOnlyList<PatchResult> Build(string contentFolder, string chainFolder, string outputFolder, string? signingKeyPem, TextWriter log)
    {
        var (from, versions) = Load(chainFolder);
        // The process id and a fresh GUID give each run its own folder, so simultaneous runs don't
        // mix their files.
        var scratch = Path.Combine(Path.GetTempPath(), $"kiln-pack-chain-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var content = Path.Combine(scratch, "content-" + from);
            // The chain folder may lie inside the content folder; without the skip, its overlays
            // would be packed as part of the base version.
            CopyTree(contentFolder, content, skip: Path.GetFullPath(chainFolder));
            var packed = Path.Combine(scratch, "packed-" + from);
            ContentPacker.Pack(content, packed);
            var results = new List<PatchResult>();
            var previous = (Version: from, Content: content, Packed: packed);
            foreach (var version in versions)
            {
                var overlay = Path.Combine(chainFolder, version);
                if (!Directory.Exists(overlay)) throw new PackException($"{Path.Combine(chainFolder, FileName)}: version {version} has no folder '{overlay}'");
                var next = (Version: version, Content: Path.Combine(scratch, "content-" + version), Packed: Path.Combine(scratch, "packed-" + version));
                // Starting from all the previous files means an overlay can add or replace a file
                // but not remove one.
                CopyTree(previous.Content, next.Content, skip: null);
                Overlay(overlay, next.Content);
                ContentPacker.Pack(next.Content, next.Packed);
                // From 1.0.0 with versions 1.0.1 and 1.0.2, this builds 1.0.0 to 1.0.1, then 1.0.1
                // to 1.0.2, and no direct 1.0.0 to 1.0.2.
                var result = PatchBuilder.Build(previous.Packed, next.Packed, previous.Version, version, outputFolder);
                // Signing reads the finished archive, so it has to follow the build; a null key
                // leaves the archive unsigned.
                if (signingKeyPem != null) PatchSigner.Sign(result.ArchivePath, previous.Version, version, signingKeyPem);
                log.WriteLine($"kiln-pack: {result.ArchivePath} ({result.Entries.Count} entries: {string.Join(", ", result.Entries)})");
                results.Add(result);
                previous = next;
            }
            return results;
        }
        finally
        {
            // Runs after a failure too. If nothing was copied yet the folder doesn't exist, and
            // deleting it would throw and hide the first error.
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    private static (string From, IReadOnlyList<string> Versions) Load(string chainFolder)
    {
        var path = Path.Combine(chainFolder, FileName);
        if (!File.Exists(path)) throw new PackException($"{path}: no such file (a patch chain folder has a {FileName})");
        JsonNode? top;
        try
        {
            top = JsonNode.Parse(ContentText.Read(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new PackException($"{path}: not valid JSON: {e.Message}");
        }
        // A missing key yields null and fails its pattern, and a number such as 1.0 fails
        // TryGetValue, so both end in the same message.
        if (top is not JsonObject chain || chain["from"] is not JsonValue fromValue || !fromValue.TryGetValue(out string? from)
            || chain["versions"] is not JsonArray list || list.Count == 0)
        {
            throw new PackException($"{path}: expected {{ \"from\": \"VERSION\", \"versions\": [\"VERSION\", ...] }}");
        }
        var versions = new List<string>();
        foreach (var item in list)
        {
            // The text becomes part of folder names, so "1.0.1" passes while "a/b", "../x" and an
            // empty text are refused.
            if (item is not JsonValue value || !value.TryGetValue(out string? version) || version.Length == 0 || version.Contains('/') || version.Contains('\\') || version.StartsWith('.'))
                throw new PackException($"{path}: $.versions: every entry is a version text naming a folder beside {FileName}");
            versions.Add(version);
        }
        return (from, versions);
    }

    /// <summary>Copies the overlay's files over the content folder; its pack.json is merged instead of copied.</summary>
    private static void Overlay(string overlay, string content)
    {
        foreach (var file in Directory.EnumerateFiles(overlay, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(overlay, file);
            var target = Path.Combine(content, relative);
            // The whole relative path is compared, so a file of this name in a subfolder is copied
            // like any other.
            if (relative == PackDescription.FileName)
            {
                MergePackDescription(file, target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static void MergePackDescription(string overlayFile, string baseFile)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
        if (JsonNode.Parse(ContentText.Read(baseFile), documentOptions: options) is not JsonObject merged
            || JsonNode.Parse(ContentText.Read(overlayFile), documentOptions: options) is not JsonObject overlay)
        {
            throw new PackException($"{overlayFile}: both pack.json files must hold a JSON object");
        }
        foreach (var (key, value) in overlay.ToList())
        {
            // Lists are joined only when both sides hold an array; otherwise the overlay's value
            // replaces the base's below.
            if (key == "bundles" && value is JsonArray added && merged["bundles"] is JsonArray bundles)
            {
                foreach (var bundle in added)
                {
                    var name = bundle?["name"]?.GetValue<string>();
                    // A replaced bundle moves to the end: base [a, b] with overlay [a, c] becomes
                    // [b, new a, c].
                    var same = bundles.FirstOrDefault(b => b?["name"]?.GetValue<string>() == name);
                    if (same != null) bundles.Remove(same);
                    // A JsonNode can have only one parent, so adding it without cloning would
                    // throw.
                    bundles.Add(bundle?.DeepClone());
                }
                continue;
            }
            // Nested objects are replaced whole, not merged, and a null in the overlay is stored
            // as null.
            merged[key] = value?.DeepClone();
        }
        File.WriteAllText(baseFile, merged.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static void CopyTree(string source, string target, string? skip)
    {
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // The added separator limits the match to files inside the folder, so skipping "chain"
            // doesn't also skip "chain2".
            if (skip != null && Path.GetFullPath(file).StartsWith(skip + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var destination = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination, overwrite: true);
        }
    }
}

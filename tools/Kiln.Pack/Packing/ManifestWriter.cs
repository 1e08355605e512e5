/*
 * Serialises the planned bundles to indented JSON bytes in memory and leaves storing them to the
 * caller. Write emits the asset map first, then one record per bundle, asking AllDependencies to
 * expand its direct dependency names into indices. Both share a name lookup, so bundle names must
 * be unique and each dependency must name a bundle in the list.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kiln.Pack.Packing;

/// <summary>
/// assets_manifest.json: <c>{ "Assets": { path: bundle index }, "Bundles": [ { "Name", "Id", "Deps" } ] }</c>.
/// "Deps" lists every bundle a bundle needs, transitively, because the resource manager loads only the
/// dependencies a record names and does not follow them further.
/// </summary>
internal static class ManifestWriter
{
    public const string FileName = "assets_manifest.json";

    public static byte[] Write(IReadOnlyList<PackedBundle> bundles)
    {
        var byName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("Assets");
            // Distinct collapses an asset listed twice in one bundle; the ordinal sort keeps the
            // output independent of asset order and culture.
            foreach (var (path, index) in bundles
                         .SelectMany(b => b.Assets.Select(a => (a.AssetPath, b.Index)))
                         .Distinct()
                         .OrderBy(e => e.AssetPath, StringComparer.Ordinal))
            {
                writer.WriteNumber(path, index);
            }
            writer.WriteEndObject();
            writer.WriteStartArray("Bundles");
            // Records follow list order while assets refer to Index, so each bundle's Index must
            // equal its position in the list.
            foreach (var bundle in bundles)
            {
                writer.WriteStartObject();
                writer.WriteString("Name", bundle.Name);
                writer.WriteNumber("Id", bundle.Index);
                var all = AllDependencies(bundle, byName);
                if (all.Count == 0)
                {
                    writer.WriteNull("Deps");
                }
                else
                {
                    writer.WriteStartArray("Deps");
                    foreach (var index in all) writer.WriteNumberValue(index);
                    writer.WriteEndArray();
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        // Disposing the writer above flushes its pending JSON into the buffer, so the bytes are
        // complete only here.
        return buffer.ToArray();
    }

    /// <summary>
    /// Walks the graph with a stack; for a -&gt; b -&gt; c with indices 0, 1, 2, a yields {1, 2},
    /// in ascending order.
    /// </summary>
    private static SortedSet<int> AllDependencies(PackedBundle bundle, Dictionary<string, PackedBundle> byName)
    {
        var found = new SortedSet<int>();
        var pending = new Stack<string>(bundle.Dependencies);
        while (pending.Count > 0)
        {
            var next = byName[pending.Pop()];
            // Skipping the bundle itself and indices already found expands shared dependencies
            // once and ends the loop even on a cycle.
            if (next == bundle || !found.Add(next.Index)) continue;
            foreach (var dependency in next.Dependencies) pending.Push(dependency);
        }
        return found;
    }
}

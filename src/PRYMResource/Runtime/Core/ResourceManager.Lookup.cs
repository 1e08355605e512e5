using System.Diagnostics.CodeAnalysis;

namespace PRYMResource.Runtime;

/// <summary>
/// Lookups by resolved path that never build the resolved path: it is joined in a stack buffer and looked up
/// as characters, and the map hands back its own key. A load then costs no string of its own.
/// </summary>
public sealed partial class ResourceManager
{
    // Longer paths are joined as a string; no asset path of a game comes near this.
    private const int StackPathLength = 512;

    /// <summary>The entry of the media path followed by <paramref name="path"/>, and the map's own key for it.</summary>
    private static bool TryGetResolved<TValue>(Dictionary<string, TValue> map, string path,
        [MaybeNullWhen(false)] out string resolved, [MaybeNullWhen(false)] out TValue value)
    {
        string media = ResourceManagerSettings.Instance.mediaPath ?? "";
        if (media.Length == 0 || path is null || media.Length + path.Length > StackPathLength)
        {
            return map.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(media + path, out resolved, out value);
        }
        Span<char> joined = stackalloc char[media.Length + path.Length];
        media.CopyTo(joined);
        path.CopyTo(joined[media.Length..]);
        return map.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(joined, out resolved, out value);
    }

    private static bool TryGetResolved<TValue>(Dictionary<string, TValue> map, string path, [MaybeNullWhen(false)] out TValue value) =>
        TryGetResolved(map, path, out _, out value);
}

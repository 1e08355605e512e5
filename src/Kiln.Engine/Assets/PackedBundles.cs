namespace KilnEngine;

/// <summary>Bundles packed with the application, by their "/"-separated path in the packed folder ("Bundle/x.kiln3d").</summary>
public static class PackedBundles
{
    /// <summary>Loads a packed bundle that starts <paramref name="offset"/> bytes into its file; null with an error logged when it cannot.</summary>
    public static AssetBundle? Load(string path, ulong offset = 0)
    {
        if (Resolve(path, out var problem) is { } full) return AssetBundle.LoadFromFile(full, 0, offset);
        Log.Error($"packed bundle {path} {problem}");
        return null;
    }

    /// <summary>Starts loading a packed bundle; a path outside the packed folder gives a request that fails.</summary>
    public static AssetBundleCreateRequest LoadAsync(string path, ulong offset = 0) =>
        Resolve(path, out var problem) is { } full
            ? AssetBundle.LoadFromFileAsync(full, 0, offset)
            : AssetBundleCreateRequest.Failed(path, problem!);

    private static string? Resolve(string path, out string? problem)
    {
        // A leading "/" still names a file inside the packed folder, as the boot's "/Bundle/..." names do.
        try
        {
            problem = null;
            return PackedFiles.GetFullPath(path.TrimStart('/'));
        }
        catch (ArgumentException e)
        {
            problem = $"refused: {e.Message}";
            return null;
        }
    }
}

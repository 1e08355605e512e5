using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>Where bundle files are and how they are opened: the writable copy first, then the packed one, both behind the header.</summary>
public sealed partial class ResourceManager
{
    /// <summary>"Qn/" for bundles whose names begin with "qn", "Bundle/" for all others.</summary>
    public static string GetBundlePath(string bundleName) =>
        (bundleName.StartsWith("qn", StringComparison.Ordinal) ? "Qn/" : "Bundle/") + bundleName;

    /// <summary>Loads a bundle file (a path relative to the data folders); null, with the reason logged, when it cannot.</summary>
    public static AssetBundle? LoadAssetBundleSync(string path)
    {
        return Locate(path) switch
        {
            BundleLocation.Writable => AssetBundle.LoadFromFile(cachePath + "/" + path, 0, AssetBundleEncryption.GetHeadOffset()),
            BundleLocation.Packed => PackedBundles.Load(path, AssetBundleEncryption.GetHeadOffset()),
            _ => null,
        };
    }

    /// <summary>Starts loading a bundle file; null, with the reason logged, when it is in neither data folder.</summary>
    public static AssetBundleCreateRequest? LoadAssetBundleAsync(string path)
    {
        return Locate(path) switch
        {
            BundleLocation.Writable => AssetBundle.LoadFromFileAsync(cachePath + "/" + path, 0, AssetBundleEncryption.GetHeadOffset()),
            BundleLocation.Packed => PackedBundles.LoadAsync(path, AssetBundleEncryption.GetHeadOffset()),
            _ => null,
        };
    }

    /// <summary>
    /// Which copy of a bundle file to open. Whether the writable copy exists is asked once per path until
    /// the next shutdown. A path with a ".." piece would lead out of the data folders and is refused.
    /// </summary>
    private static BundleLocation Locate(string path)
    {
        if (path.Replace('\\', '/').Split('/').Contains(".."))
        {
            Log.Error("bundle 【" + path + "】 refused: a bundle path stays inside the data folders");
            return BundleLocation.None;
        }
        string full = cachePath + "/" + path;
        if (!m_CachedPersistFiles.TryGetValue(full, out bool exists))
        {
            m_CachedPersistFiles[full] = exists = File.Exists(full);
        }
        if (exists)
        {
            return BundleLocation.Writable;
        }
        if (PackedFileExists(path))
        {
            return BundleLocation.Packed;
        }
        Log.Error("bundle 【" + path + "】 not exist in streaming");
        return BundleLocation.None;
    }

    // A leading "/" still names a file inside the packed folder.
    private static bool PackedFileExists(string path) => PackedFiles.Exists(path.TrimStart('/'));

    private enum BundleLocation
    {
        None,
        Writable,
        Packed,
    }
}

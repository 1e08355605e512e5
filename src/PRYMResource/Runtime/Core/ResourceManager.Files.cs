using Kiln.Util.Paths;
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
        return Locate(path) is { } file ? AssetBundle.LoadFromFile(file, 0, AssetBundleEncryption.GetHeadOffset()) : null;
    }

    /// <summary>Starts loading a bundle file; null, with the reason logged, when it is in neither data folder.</summary>
    public static AssetBundleCreateRequest? LoadAssetBundleAsync(string path)
    {
        return Locate(path) is { } file ? AssetBundle.LoadFromFileAsync(file, 0, AssetBundleEncryption.GetHeadOffset()) : null;
    }

    /// <summary>
    /// The file of a bundle to open: the writable copy, else the packed one, else null (logged). Whether the
    /// writable copy exists is asked once per path until the next shutdown. A path with a ".." piece would lead
    /// out of the data folders and is refused; so is a file whose links lead out of them, or that is no regular
    /// file (a pipe would block the frame): a writable copy is checked at every open, a packed file once.
    /// </summary>
    private static string? Locate(string path)
    {
        if (LeadsOut(path))
        {
            Log.Error("bundle 【" + path + "】 refused: a bundle path stays inside the data folders");
            return null;
        }
        string full = cachePath + "/" + path;
        if (!m_CachedPersistFiles.TryGetValue(full, out bool exists))
        {
            m_CachedPersistFiles[full] = exists = WritableFolderHolds(full);
        }
        if (!exists)
        {
            return PackedBundleFile(path);
        }
        if (!ConfinedPath.IsFileToRead(full, WorldFolders.Current, out string real, out string reason))
        {
            Log.Error("bundle 【" + path + "】 refused: " + reason);
            return null;
        }
        return real;
    }

    /// <summary>Whether a piece of the path, between either kind of slash, is "..".</summary>
    private static bool LeadsOut(ReadOnlySpan<char> path)
    {
        foreach (Range piece in path.SplitAny('/', '\\'))
        {
            if (path[piece] is "..")
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether the writable copy exists, from one listing of its folder per folder: a first load of many bundles
    /// asks the file system once instead of once per bundle. Kept, like the answers, until the next shutdown.
    /// </summary>
    private static bool WritableFolderHolds(string full)
    {
        int slash = full.LastIndexOf('/');
        string folder = full[..slash];
        if (!WritableFolders.TryGetValue(folder, out HashSet<string>? names))
        {
            names = Directory.Exists(folder)
                ? [.. Directory.EnumerateFiles(folder).Select(Path.GetFileName).OfType<string>()]
                : [];
            WritableFolders[folder] = names;
        }
        return names.Contains(full[(slash + 1)..]);
    }

    /// <summary>
    /// The real path of a packed bundle file that passed the checks of a writable copy, or null (logged). The
    /// packed folder does not change while the application runs, so the answer for a missing file and the real
    /// path of a passed one are kept for the process (per packed folder, which only tests change); a refused
    /// file is looked at again.
    /// </summary>
    private static string? PackedBundleFile(string path)
    {
        string key = App.packedPath + "|" + path;
        if (!PackedBundleFiles.TryGetValue(key, out string? real))
        {
            string full = PackedFiles.GetFullPath(path.TrimStart('/'));
            if (!File.Exists(full))
            {
                PackedBundleFiles[key] = null;
            }
            else if (ConfinedPath.IsFileToRead(full, WorldFolders.Current, out real, out string reason))
            {
                PackedBundleFiles[key] = real;
            }
            else
            {
                Log.Error("bundle 【" + path + "】 refused: " + reason);
                return null;
            }
        }
        if (real == null)
        {
            Log.Error("bundle 【" + path + "】 not exist in streaming");
        }
        return real;
    }

    // A leading "/" still names a file inside the packed folder.
    private static bool PackedFileExists(string path) => PackedFiles.Exists(path.TrimStart('/'));

}

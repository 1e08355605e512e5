using Kiln.Util.Paths;
using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>The manifest, the lookups over it and the script-file index built from it.</summary>
public sealed partial class ResourceManager
{
    private const string ManifestFileName = "assets_manifest.json";

    /// <summary>
    /// Reads the manifest, the writable copy first. A manifest that is missing, unreadable or of the wrong
    /// shape is logged and leaves the maps as they were; the result is then false.
    /// </summary>
    public static bool ReadManifest()
    {
        try
        {
            (string file, string text) = ReadManifestText();
            AssetsManifest manifest = ManifestReader.Parse(text, file);
            if (m_qnRoot != null)
            {
                BuildQnIndex(manifest.Assets.Keys, m_qnRoot);
            }
            for (int i = 0; i < manifest.Bundles.Length; i++)
            {
                // Set, not added: a later record of the same name wins. Names an earlier manifest had keep their index.
                m_BundleName2Idx[manifest.Bundles[i].Name] = i;
            }
            m_Asset2Bundle = manifest.Assets;
            m_Bundles = manifest.Bundles;
            return true;
        }
        catch (Exception e)
        {
            Log.Error(string.Format(null, "资源ReadManifest初始化失败：\n{0} \n{1}", e.Message, e.StackTrace));
            return false;
        }
    }

    /// <summary>
    /// After an update changed the data folder under a running manager: reads the manifest again (the writable
    /// copy first) in place of the one read before, and forgets which bundle files the writable folder was found
    /// to hold, so new loads find the patched manifest and bundles. Requests already made keep what they loaded
    /// until the sweep unloads them. A manifest that does not read leaves the old one in use (logged). Does nothing
    /// before <see cref="Init"/>, which reads the manifest itself.
    /// </summary>
    internal static void Refresh()
    {
        if (!m_Inited)
        {
            return;
        }
        m_CachedPersistFiles.Clear();
        WritableFolders.Clear();
        // Read afresh, not over the old tables: a bundle the update dropped must not keep its old index.
        var names = new Dictionary<string, int>(m_BundleName2Idx, StringComparer.Ordinal);
        var qnFiles = m_QnFileSystem.ToDictionary(e => e.Key, e => e.Value, StringComparer.OrdinalIgnoreCase);
        m_BundleName2Idx.Clear();
        m_QnFileSystem.Clear();
        if (ReadManifest())
        {
            return;
        }
        m_BundleName2Idx.Clear();
        m_QnFileSystem.Clear();
        foreach ((string name, int index) in names)
        {
            m_BundleName2Idx[name] = index;
        }
        foreach ((string dir, List<string> files) in qnFiles)
        {
            m_QnFileSystem[dir] = files;
        }
    }

    public static int[]? GetBundleDependencies(string bundleName) =>
        m_BundleName2Idx.TryGetValue(bundleName, out int index) && m_Bundles != null && index < m_Bundles.Length ? m_Bundles[index].Deps : null;

    /// <summary>The name of bundle record <paramref name="bundleIdx"/>; null at or past the end of the table.</summary>
    public static string? GetBundleNameByIdx(int bundleIdx)
    {
        BundleInfo[] bundles = m_Bundles ?? throw new InvalidOperationException("no manifest has been read: there is no bundle " + bundleIdx);
        ArgumentOutOfRangeException.ThrowIfNegative(bundleIdx);
        return bundleIdx < bundles.Length ? bundles[bundleIdx].Name : null;
    }

    /// <summary>The bundle of an asset path as the manifest spells it, or "" (logged) when the manifest does not list it.</summary>
    public static string GetAssetBundleNameRaw(string rawAsset)
    {
        if (m_Asset2Bundle.TryGetValue(rawAsset, out int index) && m_Bundles != null && index < m_Bundles.Length)
        {
            return m_Bundles[index].Name;
        }
        Log.Error(string.Format(null, "找不到包含{0}的bundle", rawAsset));
        return "";
    }

    public static string GetAssetBundleName(string asset) => GetAssetBundleNameRaw(ResolvePath(asset));

    /// <summary>Whether the manifest lists the asset, or with <paramref name="checkBundleFile"/> whether its bundle's file is there.</summary>
    public static bool IsAssetExist(string asset, bool checkBundleFile = false)
    {
        if (!checkBundleFile)
        {
            return TryGetResolved(m_Asset2Bundle, asset, out int _);
        }
        string relative = GetBundlePath(GetAssetBundleName(asset));
        return ConfinedPath.IsFileToRead(cachePath + "/" + relative, WorldFolders.Current, out _, out _) || PackedFileExists(relative);
    }

    /// <summary>The script files of a directory of the index, whatever the case the directory is given in.</summary>
    public static string[] GetQnFiles(string dir)
    {
        if (m_QnFileSystem.TryGetValue(dir.ToLowerInvariant(), out List<string>? files))
        {
            Log.Info(string.Format(null, "GetQnFiles({0}), length:{1}", dir, files.Count));
            return [.. files];
        }
        Log.Error(string.Format(null, "cannot GetQnFiles({0})", dir));
        return [];
    }

    public static string[] GetQnDirs(string dir) => m_QnDirs.TryGetValue(dir, out List<string>? dirs) ? [.. dirs] : [];

    private static (string File, string Text) ReadManifestText()
    {
        string writable = cachePath + "/" + ManifestFileName;
        if (File.Exists(writable))
        {
            return (writable, File.ReadAllText(ConfinedPath.FileToRead(writable, WorldFolders.Current)));
        }
        if (PackedFiles.Exists(ManifestFileName))
        {
            return (PackedFiles.GetFullPath(ManifestFileName), PackedFiles.ReadText(ManifestFileName));
        }
        throw new FileNotFoundException($"{ManifestFileName} is neither in {cachePath} nor among the packed files", ManifestFileName);
    }

    /// <summary>
    /// Indexes the script files below the root: each file under its directory (the part of its path from
    /// the root on), and each directory under its parent. Assets outside the root are left out and stay loadable.
    /// </summary>
    private static void BuildQnIndex(IEnumerable<string> assetPaths, string root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // A child directory's path names its parent, so one set of every listed child answers for all the lists:
        // a scan of the parent's list per new directory would cost a manifest of many the square of their number.
        var listed = new HashSet<string>(m_QnDirs.Values.SelectMany(children => children), StringComparer.Ordinal);
        foreach (string assetPath in assetPaths)
        {
            string? dir = PathUtil.GetRelativeDir(root, assetPath);
            if (dir == null)
            {
                continue;
            }
            string name = PathUtil.GetFileName(assetPath.Replace(".qn.bytes", "", StringComparison.Ordinal), true);
            if (!m_QnFileSystem.TryGetValue(dir, out List<string>? files))
            {
                m_QnFileSystem[dir] = files = [];
            }
            files.Add(dir + "/" + name);
            if (seen.Add(dir))
            {
                IndexDirectory(dir, listed);
            }
        }
    }

    private static void IndexDirectory(string dir, HashSet<string> listed)
    {
        string[] parts = dir.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            return;
        }
        string parent = parts[0];
        foreach (string part in parts.Skip(1))
        {
            string child = parent + "/" + part;
            if (!m_QnDirs.TryGetValue(parent, out List<string>? children))
            {
                m_QnDirs[parent] = children = [];
            }
            if (listed.Add(child))
            {
                children.Add(child);
            }
            parent = child;
        }
    }
}

using Kiln.Util.Paths;
using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>
/// Loads engine assets, object templates among them, out of asset bundles for the scripts. All state is
/// static: one manager per process. The manifest maps asset paths to bundles; the manager keeps one request
/// per asset path and one per bundle name, completes the running ones once a frame, calls the load callbacks
/// and every <see cref="CheckRefInterval"/> seconds unloads what nothing holds any more.
/// </summary>
public sealed partial class ResourceManager
{
    /// <summary>The load callback: the asset, the new copy of an object load, or null when nothing was loaded.</summary>
    public delegate void OnResourceLoaded(EngineObject? asset);

#pragma warning disable IDE1006 // the manager's state keeps the names its dumps and tools use
    private static Dictionary<string, int> m_Asset2Bundle = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> m_BundleName2Idx = new(StringComparer.Ordinal);
    private static BundleInfo[]? m_Bundles;
    private static readonly Dictionary<string, AssetRequest> m_AssetMap = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, BundleRequest> m_BunldeMap = new(StringComparer.Ordinal);
    private static readonly List<AssetRequest> m_LoadingAssets = [];
    private static readonly List<AssetRequest> m_UnusedAssets = [];
    private static readonly List<BundleRequest> m_LoadingBundles = [];
    private static readonly List<BundleRequest> m_UnusedBundles = [];
    // Looked up whatever the case of the directory, so folders with upper-case letters are found.
    private static readonly Dictionary<string, List<string>> m_QnFileSystem = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, List<string>> m_QnDirs = new(StringComparer.Ordinal);
    private static readonly Dictionary<AssetRequest, OnResourceLoaded> m_Asset2Callback = new(ReferenceEqualityComparer.Instance);
    private static readonly List<OnResourceLoaded> m_AsyncDelayCallbacks = [];
    private static readonly List<string> m_AsyncDelayAssets = [];
    private static bool m_Inited;
    private static float m_CheckRefTime;
    private static string? m_qnRoot;
    private static string? m_cachePath;
    private static readonly Dictionary<string, bool> m_CachedPersistFiles = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    /// <summary>Read and set by scripts; nothing in the player reads it.</summary>
    public static bool LoadAbInEditor;

    /// <summary>Turns on the informational lines of new loads and of what the sweep unloads.</summary>
    public static bool DebugLog;

    /// <summary>Seconds of game time between two sweeps of unused requests.</summary>
    public static float CheckRefInterval = 15f;

    // The names in each writable folder asked about, listed once until the next shutdown.
    private static readonly Dictionary<string, HashSet<string>> WritableFolders = new(StringComparer.Ordinal);

    // The packed bundle files asked about, by packed folder and path: the real path of one that passed the checks, null for one that is not packed.
    private static readonly Dictionary<string, string?> PackedBundleFiles = new(StringComparer.Ordinal);

    // Counts the shutdowns, so a walk over the loading lists stops when a callback shuts the manager down.
    private static int s_generation;

#pragma warning disable IDE1006 // the name the scripts read and set
    /// <summary>
    /// The root of the writable copies; the persistent data folder unless set. Scripts set it, so a folder that
    /// does not lie inside the data folder or the packed folder (its links followed) is refused; null sets it back.
    /// </summary>
    public static string cachePath
    {
        get => m_cachePath ??= App.persistentDataPath;
        set
        {
            if (value != null)
            {
                ConfinedPath.FolderToRead(value, WorldFolders.Current);
            }
            m_cachePath = value;
        }
    }
#pragma warning restore IDE1006

    public static bool Inited() => m_Inited;

    /// <summary>Reads the manifest once; a failed read leaves the manager uninitialised, so a later call tries again.</summary>
    public static void Init()
    {
        if (m_Inited)
        {
            Log.Error("ResourceManager重复Init，请检查逻辑!");
            return;
        }
        if (ReadManifest())
        {
            m_Inited = true;
        }
    }

    /// <summary>The script-file index is built from the manifest only while a root is set; it takes effect at the next read.</summary>
    public static void SetQnRoot(string? qnroot) => m_qnRoot = qnroot;

    /// <summary>The per-frame step: running asset requests, running bundle requests, delayed callbacks, then the sweep when it is due.</summary>
    public static void Update()
    {
        int generation = s_generation;
        // The lists are compacted as they are walked, so a frame in which many loads finish stays linear.
        // Requests that callbacks add meanwhile are reached in the same walk.
        int kept = 0;
        for (int i = 0; i < m_LoadingAssets.Count; i++)
        {
            AssetRequest request = m_LoadingAssets[i];
            if (request.Update())
            {
                m_LoadingAssets[kept++] = request;
                continue;
            }
            OnAssetLoaded(request);
            if (generation != s_generation)
            {
                return;
            }
        }
        m_LoadingAssets.RemoveRange(kept, m_LoadingAssets.Count - kept);
        kept = 0;
        for (int i = 0; i < m_LoadingBundles.Count; i++)
        {
            if (m_LoadingBundles[i].Update())
            {
                m_LoadingBundles[kept++] = m_LoadingBundles[i];
            }
        }
        m_LoadingBundles.RemoveRange(kept, m_LoadingBundles.Count - kept);
        UpdateDelayCallback();
        if (generation != s_generation)
        {
            return;
        }
        float now = Time.time;
        if (m_CheckRefTime < now)
        {
            m_CheckRefTime = now + CheckRefInterval;
            UpdateUnusedAssetsAndBundles();
        }
    }

    /// <summary>
    /// Drops every request and unloads every bundle it loaded, with every asset loaded from them. Pending
    /// and delayed callbacks never fire. The script root, the cache path and the settings stay.
    /// </summary>
    public static void Shutdown()
    {
        s_generation++;
        m_Asset2Bundle.Clear();
        m_BundleName2Idx.Clear();
        m_AssetMap.Clear();
        m_LoadingAssets.Clear();
        m_UnusedAssets.Clear();
        m_LoadingBundles.Clear();
        m_UnusedBundles.Clear();
        m_Asset2Callback.Clear();
        m_CachedPersistFiles.Clear();
        WritableFolders.Clear();
        m_AsyncDelayAssets.Clear();
        m_AsyncDelayCallbacks.Clear();
        foreach (BundleRequest request in m_BunldeMap.Values.ToArray())
        {
            request.Unload();
        }
        m_BunldeMap.Clear();
        m_Bundles = null;
        m_QnFileSystem.Clear();
        m_Inited = false;
    }

    /// <summary>
    /// One line per asset request, its path, ", " and its count and living owners, written to the persistent
    /// data folder as "assets_dump_" and the local date and time.
    /// </summary>
    public static void DumpAsset()
    {
        var text = new System.Text.StringBuilder();
        foreach ((string path, AssetRequest request) in m_AssetMap)
        {
            text.Append(path).Append(", ").Append(request.Dump()).Append(Environment.NewLine);
        }
        string file = App.persistentDataPath + "/assets_dump_" +
            DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + ".txt";
        File.WriteAllText(file, text.ToString(), new System.Text.UTF8Encoding(false));
        Log.Info("生成资源引用快照成功:" + file);
    }

    /// <summary>The media path of the settings followed by <paramref name="path"/>, as plain text.</summary>
    private static string ResolvePath(string path) => (ResourceManagerSettings.Instance.mediaPath ?? "") + path;
}

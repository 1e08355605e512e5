namespace PRYMResource.Runtime;

/// <summary>What the tests and the benchmark look at and reset; not part of what the scripts reach.</summary>
public sealed partial class ResourceManager
{
    internal static IReadOnlyDictionary<string, AssetRequest> AssetRequests => m_AssetMap;

    internal static IReadOnlyDictionary<string, BundleRequest> BundleRequests => m_BunldeMap;

    internal static int LoadingCount => m_LoadingAssets.Count + m_LoadingBundles.Count;

    internal static int PendingCallbackCount => m_Asset2Callback.Count + m_AsyncDelayCallbacks.Count;

    /// <summary>Back to the state of a new process: shut down, and every setting at its first value.</summary>
    internal static void ResetForTests()
    {
        Shutdown();
        m_QnDirs.Clear();
        m_qnRoot = null;
        m_cachePath = null;
        m_CheckRefTime = 0f;
        CheckRefInterval = 15f;
        DebugLog = false;
        LoadAbInEditor = false;
        ResourceManagerSettings.Forget();
        PackedBundleFiles.Clear();
    }
}

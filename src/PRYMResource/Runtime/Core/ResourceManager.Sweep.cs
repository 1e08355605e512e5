using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>The sweep: finished requests that no count and no living owner holds are unloaded, assets first, then bundles.</summary>
public sealed partial class ResourceManager
{
    /// <summary>
    /// Because the asset pass runs first, a bundle whose last holding asset is unloaded goes in the same sweep.
    /// Requests still loading are neither pruned nor collected.
    /// </summary>
    private static void UpdateUnusedAssetsAndBundles()
    {
        foreach (AssetRequest request in m_AssetMap.Values)
        {
            if (request.IsDone && request.IsUnused())
            {
                m_UnusedAssets.Add(request);
            }
        }
        foreach (AssetRequest request in m_UnusedAssets)
        {
            RemoveByName(m_AssetMap, request);
            request.Unload();
            if (DebugLog)
            {
                Log.Info(string.Format(null, "[资源加载]Unload unused asset:{0}", request.Name));
            }
        }
        m_UnusedAssets.Clear();

        foreach (BundleRequest request in m_BunldeMap.Values)
        {
            if (request.IsDone && request.IsUnused())
            {
                m_UnusedBundles.Add(request);
            }
        }
        foreach (BundleRequest request in m_UnusedBundles)
        {
            request.Unload();
            RemoveByName(m_BunldeMap, request);
            if (DebugLog)
            {
                Log.Info("Unload unused bundle:" + request.Name);
            }
        }
        m_UnusedBundles.Clear();
    }

    // A request is mapped under its name; one whose name a script has cleared cannot be looked up and stays.
    private static void RemoveByName<T>(Dictionary<string, T> map, Request request)
    {
        if (request.Name != null)
        {
            map.Remove(request.Name);
        }
    }
}

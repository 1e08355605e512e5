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
        ReleaseEmptyCapacity();
    }

    /// <summary>Once a burst of loads has been swept away, the maps and lists give back the room they grew to.</summary>
    private static void ReleaseEmptyCapacity()
    {
        if (m_AssetMap.Count == 0) m_AssetMap.TrimExcess();
        if (m_BunldeMap.Count == 0) m_BunldeMap.TrimExcess();
        if (m_Asset2Callback.Count == 0) m_Asset2Callback.TrimExcess();
        TrimIfEmpty(m_LoadingAssets);
        TrimIfEmpty(m_LoadingBundles);
        TrimIfEmpty(m_UnusedAssets);
        TrimIfEmpty(m_UnusedBundles);
        TrimIfEmpty(m_AsyncDelayAssets);
        TrimIfEmpty(m_AsyncDelayCallbacks);
    }

    private static void TrimIfEmpty<T>(List<T> list)
    {
        if (list.Count == 0) list.TrimExcess();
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

using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>An asset request that loads its bundles and its asset inside <see cref="Load"/>.</summary>
public class AssetRequestSync : AssetRequest
{
    public AssetRequestSync(string? assetName, string? bundleName)
        : base(assetName, bundleName)
    {
    }

    /// <summary>
    /// The bundle and dependency errors are not consulted: a missing main bundle shows as this request's own
    /// error, a missing dependency does not stop the asset load.
    /// </summary>
    internal override void Load()
    {
        m_BundleReq = ResourceManager.LoadBundle(m_BundleName!);
        int[] dependencies = ResourceManager.GetBundleDependencies(m_BundleName!) ?? [];
        m_DepBundleReqs.EnsureCapacity(dependencies.Length);
        foreach (int index in dependencies)
        {
            m_DepBundleReqs.Add(ResourceManager.LoadBundle(ResourceManager.GetBundleNameByIdx(index)!));
        }
        if (m_BundleReq.Bundle is { } bundle)
        {
            asset = bundle.LoadAsset(Name!, AssetType);
        }
        if (!EngineObject.IsAlive(asset))
        {
            Error = string.Format(null, "asset({0}) load failed in bundle({1})", Name, m_BundleName);
        }
        m_State = LoadState.Loaded;
    }
}

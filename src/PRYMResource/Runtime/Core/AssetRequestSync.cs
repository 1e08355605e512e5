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
        foreach (int index in ResourceManager.GetBundleDependencies(m_BundleName!) ?? [])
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

namespace PRYMResource.Runtime;

/// <summary>One asset out of a bundle. While it is loaded it holds one count of its bundle's request and one of each dependency's.</summary>
public class AssetRequest : Request
{
#pragma warning disable IDE1006 // the request family's own field names
    protected string? m_BundleName;
    protected BundleRequest? m_BundleReq;
    protected List<BundleRequest> m_DepBundleReqs = [];
#pragma warning restore IDE1006

    protected AssetRequest(string? assetName, string? bundleName)
    {
        m_BundleName = bundleName;
        Name = assetName;
    }

    /// <summary>A request for <paramref name="path"/> that names no bundle.</summary>
    protected AssetRequest(string? path)
    {
        Name = path;
    }

    public override void Retain() => base.Retain();

    public override void Release() => base.Release();

    public virtual bool IsAsync() => false;

    /// <summary>
    /// Gives back the bundle counts and forgets the asset. The asset object itself goes when its bundle is
    /// unloaded; the state is left as it is.
    /// </summary>
    internal override void Unload()
    {
        if (m_BundleReq != null)
        {
            m_BundleReq.Release();
            m_BundleReq = null;
        }
        foreach (BundleRequest dependency in m_DepBundleReqs)
        {
            dependency.Release();
        }
        m_DepBundleReqs.Clear();
        asset = null;
    }
}

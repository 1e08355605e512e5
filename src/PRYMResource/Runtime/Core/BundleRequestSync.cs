namespace PRYMResource.Runtime;

/// <summary>A bundle request that reads its file inside <see cref="Load"/>.</summary>
public class BundleRequestSync : BundleRequest
{
    internal override void Load()
    {
        asset = ResourceManager.LoadAssetBundleSync(ResourceManager.GetBundlePath(Name!));
        if (Bundle == null)
        {
            Error = string.Format(null, "{0} LoadFromFile failed", Name);
        }
        m_State = LoadState.Loaded;
    }

    internal override bool Update() => base.Update();

    /// <summary>The bundle goes together with every asset loaded from it.</summary>
    internal override void Unload()
    {
        if (Bundle is { } bundle)
        {
            bundle.Unload(true);
            asset = null;
        }
        m_State = LoadState.Unload;
    }
}

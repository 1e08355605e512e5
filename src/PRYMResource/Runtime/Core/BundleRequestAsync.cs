using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>A bundle request whose file is read off the main thread; it marks the running read with <see cref="LoadState.LoadAsset"/>.</summary>
public class BundleRequestAsync : BundleRequest
{
#pragma warning disable IDE1006 // the request family's own field name
    protected AssetBundleCreateRequest? m_Handler;
#pragma warning restore IDE1006

    public override float Progress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }
            if (m_State == LoadState.Init)
            {
                return 0f;
            }
            return m_Handler?.Progress ?? 1f;
        }
    }

    internal override void Load()
    {
        if (m_Handler != null)
        {
            return;
        }
        m_Handler = ResourceManager.LoadAssetBundleAsync(ResourceManager.GetBundlePath(Name!));
        if (m_Handler == null)
        {
            Error = string.Format(null, "BundleRequestAsync:{0} handle is null.", Name);
            m_State = LoadState.Loaded;
            return;
        }
        m_State = LoadState.LoadAsset;
    }

    internal override bool Update()
    {
        if (!base.Update())
        {
            return false;
        }
        if (m_State != LoadState.LoadAsset || m_Handler is not { IsDone: true })
        {
            return true;
        }
        TakeBundle("unable to load assetBundle:{0}");
        return false;
    }

    public override void LoadImmediate()
    {
        if (m_Handler != null)
        {
            // Reading the operation's bundle waits for the file and finishes the load at once.
            TakeBundle("BundleRequestAsync failed to load assetBundle:{0}");
            return;
        }
        m_State = LoadState.Loaded;
    }

    /// <summary>
    /// The bundle goes together with every asset loaded from it. A file read still running is finished first
    /// and its bundle unloaded too, so an abandoned load never leaves a bundle open in the engine.
    /// </summary>
    internal override void Unload()
    {
        if (m_State == LoadState.LoadAsset && m_Handler != null && asset == null)
        {
            m_Handler.assetBundle?.Unload(true);
        }
        m_Handler = null;
        if (Bundle is { } bundle)
        {
            bundle.Unload(true);
            asset = null;
        }
        m_State = LoadState.Unload;
    }

    private void TakeBundle(string missingFormat)
    {
        asset = m_Handler!.assetBundle;
        if (Bundle == null)
        {
            Error = string.Format(null, missingFormat, Name);
        }
        m_State = LoadState.Loaded;
    }
}

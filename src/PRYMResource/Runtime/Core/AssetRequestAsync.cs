/*
 * Loads one asset in two stages: first its bundle and that bundle's dependencies, then the asset
 * from the loaded bundle. Load requests the bundles and keeps their requests; Update polls them
 * and, once they are done without error, starts the engine's asset operation in m_Handler, whose
 * result TakeAsset stores. LoadImmediate runs the remaining stages in one call from wherever the
 * state stands. Failures end in Loaded with Error set, so a finished request still needs its Error
 * checked. Load has to come before Update, which only waits while the state is Init.
 */
using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>
/// An asset request that starts its bundle loads in <see cref="Load"/>, waits for them in the per-frame
/// updates, then loads the asset asynchronously; <see cref="LoadImmediate"/> finishes all of it at once.
/// A failing bundle or dependency ends the request with that bundle's own error.
/// </summary>
public class AssetRequestAsync : AssetRequest
{
#pragma warning disable IDE1006 // the request family's own field name
    /// <summary>
    /// Null until the bundles are ready; from then on its presence tells Progress, Update and
    /// LoadImmediate that the asset stage has begun.
    /// </summary>
    protected AssetBundleRequest? m_Handler;
#pragma warning restore IDE1006

    public AssetRequestAsync(string? assetName, string? bundleName)
        : base(assetName, bundleName)
    {
    }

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
            if (m_Handler != null)
            {
                return 0.3f + 0.7f * m_Handler.Progress;
            }
            if (m_BundleReq == null)
            {
                return 1f;
            }
            // Bundles share the first 0.3 equally, the asset operation the other 0.7. With the
            // main bundle at 1 and two dependencies at 0.5 and 0, this gives 0.3 * 1.5 / 3 = 0.15.
            float sum = m_BundleReq.Progress;
            foreach (BundleRequest dependency in m_DepBundleReqs)
            {
                sum += dependency.Progress;
            }
            return 0.3f * sum / (1 + m_DepBundleReqs.Count);
        }
    }

    public override bool IsAsync() => true;

    internal override void Load()
    {
        m_BundleReq = ResourceManager.LoadBundleAsync(m_BundleName!);
        // A null result counts as no dependencies. Each request is kept in the list because Unload
        // releases them one by one.
        int[] dependencies = ResourceManager.GetBundleDependencies(m_BundleName!) ?? [];
        m_DepBundleReqs.EnsureCapacity(dependencies.Length);
        foreach (int index in dependencies)
        {
            m_DepBundleReqs.Add(ResourceManager.LoadBundleAsync(ResourceManager.GetBundleNameByIdx(index)!));
        }
        m_State = LoadState.LoadAssetBundle;
    }

    internal override bool Update()
    {
        // The base call prunes destroyed owners and answers false once the request is done, so one
        // finished by LoadImmediate between two updates stops here.
        if (!base.Update())
        {
            return false;
        }
        if (m_State == LoadState.Init)
        {
            return true;
        }
        if (m_Handler != null)
        {
            if (!m_Handler.IsDone)
            {
                return true;
            }
            TakeAsset("LoadAssetAsync asset:{0} is not in bundle:{1}");
            return false;
        }
        if (m_BundleReq == null)
        {
            return true;
        }
        if (!m_BundleReq.IsDone)
        {
            return true;
        }
        if (OnError(m_BundleReq))
        {
            return false;
        }
        // Dependencies are examined in list order, so a failed one is reported only after those
        // before it are done.
        foreach (BundleRequest dependency in m_DepBundleReqs)
        {
            if (!dependency.IsDone)
            {
                return true;
            }
            if (OnError(dependency))
            {
                return false;
            }
        }
        m_Handler = m_BundleReq.Bundle?.LoadAssetAsync(Name!, AssetType);
        if (m_Handler == null)
        {
            Error = "LoadAssetAsync handler is null";
            m_State = LoadState.Loaded;
            return false;
        }
        m_State = LoadState.LoadAsset;
        return true;
    }

    public override void LoadImmediate()
    {
        if (m_State == LoadState.Loaded)
        {
            return;
        }
        // In state LoadAsset the bundles are already done, so this block is skipped and the
        // running operation is completed below.
        if (m_State == LoadState.LoadAssetBundle && m_BundleReq != null)
        {
            m_BundleReq.LoadImmediate();
            if (OnError(m_BundleReq))
            {
                return;
            }
            foreach (BundleRequest dependency in m_DepBundleReqs)
            {
                dependency.LoadImmediate();
                if (OnError(dependency))
                {
                    return;
                }
            }
            m_Handler = m_BundleReq.Bundle?.LoadAssetAsync(Name!, AssetType);
        }
        if (m_Handler != null)
        {
            // Reading the operation's asset completes it at once.
            TakeAsset("LoadImmediate asset:{0} is not in bundle:{1}");
            return;
        }
        m_State = LoadState.Loaded;
    }

    internal override void Unload()
    {
        m_Handler = null;
        // The state is set here because the base Unload, which releases the bundle counts, leaves
        // it alone.
        m_State = LoadState.Unload;
        base.Unload();
    }

    private void TakeAsset(string missingFormat)
    {
        asset = m_Handler!.asset;
        m_State = LoadState.Loaded;
        if (!EngineObject.IsAlive(asset))
        {
            Error = string.Format(null, missingFormat, Name, m_BundleName);
        }
    }

    /// <summary>Takes over the other request's error, also when it has none; true when that means this request failed.</summary>
    private bool OnError(Request other)
    {
        Error = other.Error;
        if (string.IsNullOrEmpty(Error))
        {
            return false;
        }
        m_State = LoadState.Loaded;
        return true;
    }
}

using System.Collections;
using System.Runtime.InteropServices;
using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>Asset, object and bundle loads, their unloads and the three timings of the load callbacks.</summary>
public sealed partial class ResourceManager
{
    /// <summary>Loads an asset now; the caller holds one count of the request. Null when the manifest does not list the path.</summary>
    public static AssetRequest? LoadAsset(string path, Type? type = null) => LoadAssetImpl(path, false, null, type, false);

    // The routine forms stand before the callback forms: the script binding tries overloads in declaration order,
    // and a script's nil in the second place has to pick the holder, as the scripts are written to expect.
    /// <summary>The routine form: the holder gets the request and, once the load has called back, the asset.</summary>
    public static IEnumerator LoadAssetAsync(string path, LoadAssetResult result, Type? type = null, bool delayIfLoaded = false)
    {
        ArgumentNullException.ThrowIfNull(result);
        bool loading = true;
        result.request = LoadAssetAsync(path, asset =>
        {
            result.asset = asset;
            loading = false;
        }, type, delayIfLoaded);
        yield return new WaitUntil(() => !loading);
    }

    /// <summary>
    /// Loads an asset over the next frames; the caller holds one count of the request. The callback fires at once
    /// for an unlisted path (with null) or a loaded asset, in the next per-frame step for a loaded asset with
    /// <paramref name="delayIfLoaded"/>, and otherwise when the load completes.
    /// </summary>
    public static AssetRequest? LoadAssetAsync(string path, OnResourceLoaded? callback = null, Type? type = null, bool delayIfLoaded = false) =>
        LoadAssetImpl(path, true, callback, type, delayIfLoaded);

    /// <summary>
    /// Loads an asset now and hands it over held by its owner: a template is copied (under <paramref name="parent"/>)
    /// and the copy holds the request; any other asset is held by <paramref name="refObj"/>, or else by itself.
    /// </summary>
    public static EngineObject? LoadObject(string path, Transform? parent = null, Type? type = null, EngineObject? refObj = null)
    {
        AssetRequest? request = LoadAsset(path, type);
        if (request == null)
        {
            return null;
        }
        EngineObject? asset = request.asset;
        if (!EngineObject.IsAlive(asset))
        {
            request.Release();
            return null;
        }
        EngineObject result;
        EngineObject owner;
        if (asset is GameObject template)
        {
            result = owner = EngineObject.Instantiate(template, parent);
        }
        else
        {
            result = asset;
            if (EngineObject.IsAlive(refObj))
            {
                owner = refObj;
            }
            else
            {
                Log.Warning(path + " refObj is null, use self instead");
                owner = asset;
            }
        }
        request.Require(owner);
        request.Release();
        return result;
    }

    /// <summary>The routine form: the holder gets the copy or the asset once the load has called back.</summary>
    public static IEnumerator LoadObjectAsync(string path, LoadObjectResult result, Transform? parent = null, Type? type = null, EngineObject? refObj = null, bool delayIfLoaded = false)
    {
        ArgumentNullException.ThrowIfNull(result);
        bool loading = true;
        LoadObjectAsync(path, obj =>
        {
            result.obj = obj;
            loading = false;
        }, parent, type, refObj, delayIfLoaded);
        yield return new WaitUntil(() => !loading);
    }

    /// <summary>
    /// Loads an asset over the next frames and hands it over held by its owner, as <see cref="LoadObject"/> does:
    /// the copy of a template, else <paramref name="refObj"/>, else the asset itself, so nothing the caller
    /// receives can be swept while it lives.
    /// </summary>
    public static void LoadObjectAsync(string path, OnResourceLoaded? callback, Transform? parent = null, Type? type = null, EngineObject? refObj = null, bool delayIfLoaded = false)
    {
        LoadAssetAsync(path, asset =>
        {
            TryGetResolved(m_AssetMap, path, out string? resolved, out AssetRequest? request);
            request?.Release();
            if (request == null || !EngineObject.IsAlive(asset))
            {
                callback?.Invoke(null);
                return;
            }
            if (asset is GameObject template)
            {
                GameObject copy = EngineObject.Instantiate(template, parent);
                request.Require(copy);
                callback?.Invoke(copy);
                return;
            }
            if (EngineObject.IsAlive(refObj))
            {
                request.Require(refObj);
            }
            else
            {
                Log.Warning("【资源加载】" + resolved + " refObj is null");
                request.Require(asset);
            }
            callback?.Invoke(asset);
        }, type, delayIfLoaded);
    }

    /// <summary>Gives one count of the request back; it stays mapped until a sweep finds it unused.</summary>
    public static void UnloadAsset(AssetRequest req)
    {
        ArgumentNullException.ThrowIfNull(req);
        req.Release();
    }

    public static void UnloadAsset(string path)
    {
        if (TryGetResolved(m_AssetMap, path, out AssetRequest? request))
        {
            request.Release();
        }
    }

    /// <summary>Unties an owner from the request of the path, giving its count back.</summary>
    public static void DequireAsset(string path, EngineObject? refOb)
    {
        if (TryGetResolved(m_AssetMap, path, out AssetRequest? request))
        {
            request.Dequire(refOb);
        }
    }

    /// <summary>Loads a bundle by name now (no media path, no manifest check); the caller holds one count.</summary>
    public static BundleRequest LoadBundle(string bundleName) => LoadBundleImpl(bundleName, false);

    public static BundleRequest LoadBundleAsync(string bundleName) => LoadBundleImpl(bundleName, true);

    public static void UnloadBundle(BundleRequest req)
    {
        ArgumentNullException.ThrowIfNull(req);
        req.Release();
    }

    private static AssetRequest? LoadAssetImpl(string path, bool async, OnResourceLoaded? callback, Type? type, bool delayIfLoaded)
    {
        AssetRequest? request;
        // The manifest is asked first: its own key names the request, so one lookup of the request map finds the
        // request or makes room for a new one, and a new load builds no path string.
        if (TryGetResolved(m_Asset2Bundle, path, out string? resolved, out int index))
        {
            // Read before the map holds an empty slot for the new request, since it is what can throw.
            string bundleName = GetBundleNameByIdx(index)!;
            ref AssetRequest? slot = ref CollectionsMarshal.GetValueRefOrAddDefault(m_AssetMap, resolved, out bool exists);
            if (exists)
            {
                request = slot!;
                request.Retain();
                AppendAssetLoading(request, async, callback, delayIfLoaded, created: false);
                return request;
            }
            slot = request = async ? new AssetRequestAsync(resolved, bundleName) : new AssetRequestSync(resolved, bundleName);
        }
        else if (TryGetResolved(m_AssetMap, path, out request))
        {
            // Kept from an earlier manifest that listed the path.
            request.Retain();
            AppendAssetLoading(request, async, callback, delayIfLoaded, created: false);
            return request;
        }
        else
        {
            Log.Error(string.Format(null, "Asset:{0} is not in assets_manifest.json", ResolvePath(path)));
            callback?.Invoke(null);
            return null;
        }
        request.AssetType = type ?? typeof(EngineObject);
        request.Load();
        request.Retain();
        AppendAssetLoading(request, async, callback, delayIfLoaded, created: true);
        if (DebugLog)
        {
            Log.Info(string.Format(null, "LoadAsset:{0}", request.Name));
        }
        return request;
    }

    /// <summary>A request <paramref name="created"/> by this load cannot be in the loading list yet, which saves a walk of that list.</summary>
    private static void AppendAssetLoading(AssetRequest request, bool async, OnResourceLoaded? callback, bool delayIfLoaded, bool created)
    {
        if (!request.IsDone && !async && request.IsAsync())
        {
            request.LoadImmediate();
        }
        if (request.IsDone)
        {
            if (request.Error != null)
            {
                Log.Error(request.Error);
            }
            if (callback == null)
            {
                return;
            }
            if (async && delayIfLoaded)
            {
                m_AsyncDelayAssets.Add(request.Name!);
                m_AsyncDelayCallbacks.Add(callback);
            }
            else
            {
                callback(request.asset);
            }
            return;
        }
        if (created || !m_LoadingAssets.Contains(request))
        {
            m_LoadingAssets.Add(request);
        }
        if (callback != null)
        {
            AddCallback(request, callback);
        }
    }

    private static void AddCallback(AssetRequest request, OnResourceLoaded callback)
    {
        ref OnResourceLoaded? chain = ref CollectionsMarshal.GetValueRefOrAddDefault(m_Asset2Callback, request, out _);
        chain += callback;
    }

    /// <summary>A loading request has completed: its error is logged, then its callback chain is called once and dropped.</summary>
    private static void OnAssetLoaded(AssetRequest request)
    {
        if (request.Error != null)
        {
            Log.Error(request.Error);
        }
        InvokeCallback(request);
    }

    private static void InvokeCallback(AssetRequest request)
    {
        if (!m_Asset2Callback.Remove(request, out OnResourceLoaded? chain))
        {
            return;
        }
        // One by one: a failing callback is logged and the others of the load still get the asset.
        foreach (OnResourceLoaded callback in Delegate.EnumerateInvocationList(chain))
        {
            try
            {
                callback(request.asset);
            }
            catch (Exception e)
            {
                Log.Error(string.Format(null, "资源【{0}】加载回调异常:\n {1} \n {2}", request.Name, e.Message, e.StackTrace));
            }
        }
    }

    /// <summary>Calls the callbacks delayed before this step began; those their calls add wait for the next step.</summary>
    private static void UpdateDelayCallback()
    {
        int generation = s_generation;
        int count = m_AsyncDelayCallbacks.Count;
        for (int i = 0; i < count; i++)
        {
            string path = m_AsyncDelayAssets[i];
            try
            {
                m_AsyncDelayCallbacks[i](m_AssetMap.TryGetValue(path, out AssetRequest? request) ? request.asset : null);
            }
            catch (Exception e)
            {
                Log.Error(string.Format(null, "资源【{0}】业务回调异常:\n {1} \n {2}", path, e.Message, e.StackTrace));
            }
            if (generation != s_generation)
            {
                return;
            }
        }
        m_AsyncDelayAssets.RemoveRange(0, count);
        m_AsyncDelayCallbacks.RemoveRange(0, count);
    }

    private static BundleRequest LoadBundleImpl(string name, bool async)
    {
        if (m_BunldeMap.TryGetValue(name, out BundleRequest? request))
        {
            request.Retain();
            AppendBundleLoading(request, async);
            return request;
        }
        request = async ? new BundleRequestAsync() : new BundleRequestSync();
        request.Name = name;
        request.Load();
        request.Retain();
        m_BunldeMap.Add(name, request);
        AppendBundleLoading(request, async);
        if (DebugLog)
        {
            Log.Info(string.Format(null, "Load assetbundle name: {0}, async:{1}", name, async ? "True" : "False"));
        }
        return request;
    }

    private static void AppendBundleLoading(BundleRequest request, bool async)
    {
        if (!request.IsDone && !async && request is BundleRequestAsync)
        {
            request.LoadImmediate();
        }
        if (!request.IsDone && !m_LoadingBundles.Contains(request))
        {
            m_LoadingBundles.Add(request);
        }
    }
}

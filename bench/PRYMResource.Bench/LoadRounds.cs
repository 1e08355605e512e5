using System.Diagnostics;
using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Bench;

/// <summary>
/// One round loads every asset of the content once, through the manager or straight from the engine's bundle
/// API, then unloads every bundle again, so each round starts from nothing. The asynchronous rounds run the same
/// frame loop on both sides (the manager completes requests in its per-frame step).
/// </summary>
internal sealed class LoadRounds(BenchContent content)
{
    private const float Frame = 1f / 60f;

    // The manager takes paths below the media folder; cut once here so the timed loops measure only the loads.
    private readonly string[] _managerPaths = [.. content.Assets.Select(asset => asset.Path["Assets/".Length..])];

    public double ManagerSync()
    {
        ResourceManager.Init();
        var clock = Stopwatch.StartNew();
        foreach (string path in _managerPaths)
        {
            Check(ResourceManager.LoadAsset(path)?.asset);
        }
        clock.Stop();
        ResourceManager.Shutdown();
        return clock.Elapsed.TotalMilliseconds;
    }

    public double EngineSync()
    {
        var clock = Stopwatch.StartNew();
        var open = new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
        foreach ((string path, string bundle) in content.Assets)
        {
            Open(open, "bundle00.kiln3d");
            Check(Open(open, bundle).LoadAsset(path));
        }
        clock.Stop();
        AssetBundle.UnloadAllAssetBundles(true);
        return clock.Elapsed.TotalMilliseconds;
    }

    public double ManagerAsync()
    {
        ResourceManager.Init();
        int done = 0;
        var clock = Stopwatch.StartNew();
        foreach (string path in _managerPaths)
        {
            ResourceManager.LoadAssetAsync(path, asset =>
            {
                Check(asset);
                done++;
            });
        }
        while (done < content.Assets.Count)
        {
            Engine.Step(Frame);
        }
        clock.Stop();
        ResourceManager.Shutdown();
        return clock.Elapsed.TotalMilliseconds;
    }

    public double EngineAsync()
    {
        var clock = Stopwatch.StartNew();
        var bundleLoads = new Dictionary<string, AssetBundleCreateRequest>(StringComparer.Ordinal);
        var assetLoads = new List<AssetBundleRequest>();
        var pending = new List<(string Path, string Bundle)>(content.Assets);
        foreach ((_, string bundle) in content.Assets)
        {
            if (!bundleLoads.ContainsKey(bundle))
            {
                bundleLoads[bundle] = AssetBundle.LoadFromFileAsync(content.BundleFile(bundle), 0, BundleFormat.HeaderSize);
            }
        }
        int done = 0;
        while (done < content.Assets.Count)
        {
            Engine.Step(Frame);
            // Polled once a frame, as the manager polls: an asset load starts once its bundle and the shared one are read.
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                (string path, string bundle) = pending[i];
                if (bundleLoads[bundle].IsDone && bundleLoads["bundle00.kiln3d"].IsDone)
                {
                    assetLoads.Add(bundleLoads[bundle].assetBundle!.LoadAssetAsync(path));
                    pending.RemoveAt(i);
                }
            }
            for (int i = assetLoads.Count - 1; i >= 0; i--)
            {
                if (assetLoads[i].IsDone)
                {
                    Check(assetLoads[i].asset);
                    assetLoads.RemoveAt(i);
                    done++;
                }
            }
        }
        clock.Stop();
        AssetBundle.UnloadAllAssetBundles(true);
        return clock.Elapsed.TotalMilliseconds;
    }

    private AssetBundle Open(Dictionary<string, AssetBundle> open, string name)
    {
        if (!open.TryGetValue(name, out AssetBundle? bundle))
        {
            open[name] = bundle = AssetBundle.LoadFromFile(content.BundleFile(name), 0, BundleFormat.HeaderSize)!;
        }
        return bundle;
    }

    private static void Check(EngineObject? asset)
    {
        if (asset == null)
        {
            throw new InvalidOperationException("an asset did not load");
        }
    }
}

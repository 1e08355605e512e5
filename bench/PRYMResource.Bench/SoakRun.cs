using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Bench;

/// <summary>
/// Seeded random loads, holds, give-backs and owner destructions with sweeps between them; everything is given
/// back at the end. Reports the managed memory after a full collection at the start and after the last sweep.
/// </summary>
internal static class SoakRun
{
    public static (long Start, long End, int Requests) Run(BenchContent content, int operations, int seed)
    {
        ResourceManager.Init();
        ResourceManager.CheckRefInterval = 0.5f;
        Engine.Step(0.1f);
        long start = Measure();
        var random = new Random(seed);
        var held = new List<AssetRequest>();
        var owners = new List<GameObject>();
        // What the object loads hand over: copies of templates, or assets that hold themselves when their owner
        // was gone before they arrived.
        var arrived = new List<(string Path, EngineObject Asset)>();
        for (int i = 0; i < operations; i++)
        {
            string path = content.Assets[random.Next(content.Assets.Count)].Path["Assets/".Length..];
            switch (random.Next(6))
            {
                case 0:
                    held.Add(ResourceManager.LoadAsset(path)!);
                    break;
                case 1:
                    held.Add(ResourceManager.LoadAssetAsync(path)!);
                    break;
                case 2:
                    var owner = new GameObject("owner");
                    owners.Add(owner);
                    ResourceManager.LoadObjectAsync(path, asset =>
                    {
                        if (asset != null) arrived.Add((path, asset));
                    }, null, null, owner);
                    break;
                case 3:
                    if (held.Count > 0)
                    {
                        int at = random.Next(held.Count);
                        held[at].Release();
                        held.RemoveAt(at);
                    }
                    break;
                case 4:
                    if (owners.Count > 0)
                    {
                        int at = random.Next(owners.Count);
                        EngineObject.Destroy(owners[at]);
                        owners.RemoveAt(at);
                    }
                    break;
                default:
                    Engine.Step(0.1f);
                    break;
            }
        }
        held.ForEach(r => r.Release());
        owners.ForEach(o => EngineObject.Destroy(o));
        while (ResourceManager.LoadingCount > 0 || ResourceManager.PendingCallbackCount > 0)
        {
            Engine.Step(0.1f);
        }
        // A copy of a template is destroyed like any scene object; another asset is untied by its caller.
        foreach ((string path, EngineObject asset) in arrived)
        {
            if (asset is GameObject copy) EngineObject.Destroy(copy);
            else ResourceManager.DequireAsset(path, asset);
        }
        // What the soak itself kept is dropped, so the measure sees only what the engine and the manager keep.
        arrived.Clear();
        held.Clear();
        owners.Clear();
        for (int i = 0; i < 10; i++)
        {
            Engine.Step(0.1f);
        }
        int requests = ResourceManager.AssetRequests.Count + ResourceManager.BundleRequests.Count + AssetBundle.GetAllLoadedAssetBundles().Length;
        long end = Measure();
        ResourceManager.Shutdown();
        return (start, end, requests);
    }

    private static long Measure()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}

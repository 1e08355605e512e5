/*
 * Drives the resource manager with 10,000 randomly chosen operations and checks its bookkeeping
 * against the engine. The test keeps its own record of what it holds: request counts, bundle
 * counts, owner objects and assets that hold themselves. Hold and Keep add to that record, and
 * GiveBack, GiveBackBundle and the destroy and untie steps take from it. StepAndCompare runs a
 * frame and matches the manager's loaded bundles with the engine's open ones. At the end the
 * record is emptied, pending loads being finished first, and the manager must come out with no
 * requests.
 */
using KilnEngine;
using PRYMResource.Runtime;
using Xunit.Abstractions;

namespace PRYMResource.Tests;

/// <summary>
/// Random loads, holds, give-backs and owner destructions with sweeps between them: whatever the order, the
/// engine's open bundles are those the manager holds at every sweep, and once everything is given back
/// nothing is counted and no bundle is open.
/// </summary>
[Collection(ResourceCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const int Operations = 10_000;

    /// <summary>
    /// Missing/none.txt is there to fail: the closing assertion tolerates errors about it and no
    /// others, so another path that cannot load would fail the test.
    /// </summary>
    private static readonly string[] Paths =
    [
        "Common/a.txt", "Common/b.txt", "UI/Panel.prefab", "UI/label.txt", "World/Tree.prefab", "World/rock.txt", "World/map.txt",
        "QN/ui/main.qn.bytes", "Missing/none.txt",
    ];

    private readonly ResourceWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Ten_thousand_random_operations_leave_nothing_counted_and_no_bundle_open()
    {
        _world.WithSampleBundles();
        // Depends on both ui.kiln3d and common.kiln3d, so its loads overlap with assets loaded
        // straight from those two bundles.
        _world.Bundle("world.kiln3d", ["Assets/World/Tree.prefab", "Assets/World/rock.txt", "Assets/World/map.txt"], deps: ["ui.kiln3d", "common.kiln3d"]);
        _world.Manifest();
        _world.Started();
        ResourceManager.CheckRefInterval = 0.5f;
        // KILN_SOAK_SEED replays a printed seed.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("KILN_SOAK_SEED"), out int given) ? given : Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        // One entry stands for one count, so a request held three times is in the list three
        // times.
        var held = new List<AssetRequest>();
        var heldBundles = new List<BundleRequest>();
        var owners = new List<EngineObject>();
        // An asset loaded as an object without an owner holds itself; the caller unties it when done.
        var selfHeld = new Dictionary<string, EngineObject>();

        for (int i = 0; i < Operations; i++)
        {
            string path = Paths[random.Next(Paths.Length)];
            // Next(10) gives 0 to 9, so give-backs take two chances in ten and default is reached
            // by 9 alone, about 1,000 compared frames in a run.
            switch (random.Next(10))
            {
                case 0:
                    Hold(held, ResourceManager.LoadAsset(path));
                    break;
                case 1:
                    Hold(held, ResourceManager.LoadAssetAsync(path, (ResourceManager.OnResourceLoaded?)null, null, random.Next(2) == 0));
                    break;
                case 2:
                    // One load in three gets a fresh owner; the others pass null and leave Keep to
                    // record who holds the result.
                    GameObject? refObj = random.Next(3) == 0 ? NewOwner(owners) : null;
                    Keep(path, ResourceManager.LoadObject(path, refObj: refObj), refObj, owners, selfHeld);
                    break;
                case 3:
                    GameObject? asyncRefObj = random.Next(2) == 0 ? NewOwner(owners) : null;
                    string asyncPath = path;
                    // Keep runs when the load completes, possibly many operations later, so owners
                    // and selfHeld can grow during a frame step.
                    ResourceManager.LoadObjectAsync(path, asset => Keep(asyncPath, asset, asyncRefObj, owners, selfHeld), null, null, asyncRefObj, random.Next(2) == 0);
                    break;
                case 4:
                    // Hold adds a second entry for the same request and Retain adds the matching
                    // count, which keeps entries and counts equal.
                    if (held.Count > 0) Hold(held, held[random.Next(held.Count)]).Retain();
                    break;
                case 5:
                case 6:
                    GiveBack(held, random);
                    break;
                case 7:
                    // Unties an asset one time in three when there is one; the other times, or
                    // when selfHeld is empty, an owner is destroyed instead.
                    if (selfHeld.Count > 0 && random.Next(3) == 0)
                    {
                        string untied = selfHeld.Keys.ElementAt(random.Next(selfHeld.Count));
                        ResourceManager.DequireAsset(untied, selfHeld[untied]);
                        selfHeld.Remove(untied);
                    }
                    else if (owners.Count > 0)
                    {
                        int at = random.Next(owners.Count);
                        // Destroying the owner is the whole give-back here: the count it held is
                        // left for the manager to find.
                        EngineObject.Destroy(owners[at]);
                        owners.RemoveAt(at);
                    }
                    break;
                case 8:
                    if (random.Next(2) == 0) heldBundles.Add(ResourceManager.LoadBundleAsync(random.Next(2) == 0 ? "ui.kiln3d" : "world.kiln3d"));
                    else if (heldBundles.Count > 0) GiveBackBundle(heldBundles, random);
                    break;
                default:
                    StepAndCompare();
                    break;
            }
        }

        held.ForEach(r => r.Release());
        heldBundles.ForEach(r => r.Release());
        // Loads and callbacks must drain before the owners are destroyed. A late callback would
        // otherwise reach Keep and add an owner or a self-held asset after the clean-up had passed
        // it.
        ResourceWorld.StepUntil(() => ResourceManager.LoadingCount == 0 && ResourceManager.PendingCallbackCount == 0);
        ResourceWorld.Step();
        owners.ForEach(o => EngineObject.Destroy(o));
        foreach ((string path, EngineObject asset) in selfHeld)
        {
            ResourceManager.DequireAsset(path, asset);
        }
        // Sweeps are spaced by CheckRefInterval, so one frame may not sweep. SweepTests shows 600
        // frames for 60 seconds, 0.1 each, so 20 frames cover 2 seconds, about four sweeps at 0.5.
        for (int i = 0; i < 20; i++)
        {
            StepAndCompare();
        }

        Assert.Empty(ResourceManager.AssetRequests);
        Assert.Empty(ResourceManager.BundleRequests);
        Assert.Empty(ResourceWorld.OpenBundles());
        Assert.DoesNotContain(_world.Errors, e => !e.StartsWith("Asset:Assets/Missing/none.txt", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null request, from a load that failed, is not recorded and is handed back as null despite
    /// the return type. Callers that use the result must pass a request known to exist, as the
    /// Retain case does.
    /// </summary>
    private static AssetRequest Hold(List<AssetRequest> held, AssetRequest? request)
    {
        if (request != null) held.Add(request);
        return request!;
    }

    /// <summary>
    /// Records whatever must later be ended by hand. A GameObject result is a copy that holds its
    /// own count until destroyed, so it joins owners even if refObj was given. Another asset with a
    /// refObj needs no entry, since that owner is listed already. Without one it goes into selfHeld
    /// by path, where a repeated load replaces the entry and one DequireAsset per path is enough.
    /// </summary>
    private static void Keep(string path, EngineObject? loaded, GameObject? refObj, List<EngineObject> owners, Dictionary<string, EngineObject> selfHeld)
    {
        if (loaded is GameObject copy)
        {
            owners.Add(copy);
        }
        else if (loaded != null && refObj == null)
        {
            selfHeld[path] = loaded;
        }
    }

    private static GameObject NewOwner(List<EngineObject> owners)
    {
        var owner = new GameObject("owner");
        owners.Add(owner);
        return owner;
    }

    /// <summary>
    /// Drops one count by either of the two routes, UnloadAsset or Release, and removes just the
    /// entry at that index; other entries for the same request stay valid.
    /// </summary>
    private static void GiveBack(List<AssetRequest> held, Random random)
    {
        if (held.Count == 0) return;
        int at = random.Next(held.Count);
        if (random.Next(2) == 0) ResourceManager.UnloadAsset(held[at]);
        else held[at].Release();
        held.RemoveAt(at);
    }

    private static void GiveBackBundle(List<BundleRequest> held, Random random)
    {
        int at = random.Next(held.Count);
        ResourceManager.UnloadBundle(held[at]);
        held.RemoveAt(at);
    }

    /// <summary>A frame with its sweep; the manager's bundles with a bundle loaded are exactly the engine's open ones.</summary>
    private static void StepAndCompare()
    {
        ResourceWorld.Step();
        // Requests without a bundle, such as those still loading, are left out. The ordinal sort
        // matters because the comparison is by position.
        string[] managed = [.. ResourceManager.BundleRequests.Values.Where(r => r.Bundle != null).Select(r => r.Name!).Order(StringComparer.Ordinal)];
        Assert.Equal(managed, ResourceWorld.OpenBundles());
    }
}

/*
 * Checks when the manager's sweep unloads assets and bundles, and what keeps them loaded: a count
 * from a load, a live copy, the asset itself or a bundle loaded by name. Giving a count back
 * unloads nothing at once; the tests therefore give back, step the world and then look at the
 * request tables and the engine's open bundles. The constructor sets the interval to zero so that
 * a step sweeps, and the interval test overrides it. The last test covers the text dump of the
 * requests.
 */
using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Tests;

/// <summary>The sweep: finished requests that nothing holds are unloaded, assets before their bundles.</summary>
[Collection(ResourceCollection.Name)]
public sealed class SweepTests : IDisposable
{
    private readonly ResourceWorld _world = new ResourceWorld().WithSampleBundles().Started();

    // Most of these look at what one sweep does; every step with game time passing sweeps.
    public SweepTests() => ResourceManager.CheckRefInterval = 0f;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void One_sweep_unloads_the_unused_assets_and_then_the_bundles_they_held()
    {
        ResourceManager.DebugLog = true;
        // The load's one count is given back at once, which leaves the request at zero but still
        // listed until the step below. Common/a.txt keeps its count and must survive the same
        // sweep.
        ResourceManager.UnloadAsset(ResourceManager.LoadAsset("UI/label.txt")!);
        ResourceManager.LoadAsset("Common/a.txt");

        ResourceWorld.Step();

        Assert.Equal(["Assets/Common/a.txt"], ResourceManager.AssetRequests.Keys);
        // One step is enough for ui.kiln3d to go as well, because dropping the label asset frees
        // its bundle before the bundles are looked at.
        Assert.Equal(["common.kiln3d"], ResourceManager.BundleRequests.Keys);
        Assert.Equal(["common.kiln3d"], ResourceWorld.OpenBundles());
        Assert.Contains("[资源加载]Unload unused asset:Assets/UI/label.txt", _world.Logged.Select(l => l.Message));
        Assert.Contains("Unload unused bundle:ui.kiln3d", _world.Logged.Select(l => l.Message));
    }

    [Fact]
    public void A_template_copy_holds_its_request_until_it_is_destroyed_and_two_copies_hold_two_counts()
    {
        // The owner passed here has no effect for a template: the copy itself holds the count, so
        // the two loads make a RefCount of 2.
        var first = (GameObject)ResourceManager.LoadObject("UI/Panel.prefab", refObj: new GameObject("ignored"))!;
        var second = (GameObject)ResourceManager.LoadObject("UI/Panel.prefab")!;
        AssetRequest request = ResourceManager.AssetRequests["Assets/UI/Panel.prefab"];
        Assert.Equal(2, request.RefCount);
        Assert.Contains("(GameObject)|", request.Dump(), StringComparison.Ordinal);

        EngineObject.Destroy(first);
        ResourceWorld.Step(2);
        // One of the two counts went with the first copy; the remaining one keeps both the request
        // and its bundle.
        Assert.Equal(1, request.RefCount);
        Assert.Contains("ui.kiln3d", ResourceWorld.OpenBundles());

        EngineObject.Destroy(second);
        ResourceWorld.Step(2);
        Assert.Empty(ResourceManager.AssetRequests);
        Assert.Empty(ResourceWorld.OpenBundles());
        // Being swept removes the request from the table but does not change the state of the
        // object a caller still has.
        Assert.Equal(LoadState.Loaded, request.State);
    }

    [Fact]
    public void Loading_requests_are_never_swept_and_a_count_given_back_early_holds_until_completion()
    {
        var calls = new List<EngineObject?>();
        AssetRequest request = ResourceManager.LoadAssetAsync("UI/label.txt", calls.Add)!;
        // The count falls to zero while the load is under way. The request must still complete and
        // deliver a live asset, and goes at the next sweep.
        ResourceManager.UnloadAsset(request);

        ResourceWorld.StepUntil(() => calls.Count == 1);

        Assert.NotNull(calls[0]);
        ResourceWorld.Step();
        Assert.Empty(ResourceManager.AssetRequests);
    }

    [Fact]
    public void An_asynchronous_object_load_of_an_asset_without_owner_is_held_by_the_asset_itself()
    {
        EngineObject? loaded = null;
        ResourceManager.LoadObjectAsync("UI/label.txt", asset => loaded = asset);
        ResourceWorld.StepUntil(() => loaded != null);

        // Three sweeps pass without unloading it, since the asset counts as its own owner and
        // stays alive; the count remains 1 and a warning reports the missing refObj.
        ResourceWorld.Step(3);

        Assert.True(EngineObject.IsAlive(loaded));
        Assert.Equal(1, ResourceManager.AssetRequests["Assets/UI/label.txt"].RefCount);
        Assert.Contains("【资源加载】Assets/UI/label.txt refObj is null", _world.Warnings);
    }

    [Fact]
    public void A_bundle_loaded_by_name_stays_until_it_is_given_back()
    {
        BundleRequest bundle = ResourceManager.LoadBundle("ui.kiln3d");
        // The asset's count is gone after this line, so what keeps ui.kiln3d through the next
        // sweep is the count taken by loading the bundle by name.
        ResourceManager.UnloadAsset(ResourceManager.LoadAsset("UI/label.txt")!);

        ResourceWorld.Step();
        Assert.Equal(["ui.kiln3d"], ResourceManager.BundleRequests.Keys);

        ResourceManager.UnloadBundle(bundle);
        ResourceWorld.Step();
        Assert.Empty(ResourceWorld.OpenBundles());
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(60f, 600)]
    public void The_sweep_runs_at_the_first_step_and_then_every_interval_of_game_time(float interval, int framesKeptAfterTheFirstSweep)
    {
        ResourceManager.CheckRefInterval = interval;
        // Uses up the sweep that comes at the first step, so the loop measures one full interval.
        // At 0 the next frame sweeps, giving 1; at 60 it takes 600 frames, so a step passes 0.1
        // seconds of game time.
        ResourceWorld.Step();
        ResourceManager.UnloadAsset(ResourceManager.LoadAsset("UI/label.txt")!);

        int frames = 0;
        while (ResourceManager.BundleRequests.Count > 0)
        {
            ResourceWorld.Step();
            frames++;
        }

        Assert.Equal(framesKeptAfterTheFirstSweep, frames);
    }

    [Fact]
    public void The_dump_writes_one_line_per_asset_request_into_the_data_folder()
    {
        ResourceManager.LoadObject("UI/Panel.prefab");
        ResourceManager.LoadAsset("Common/a.txt");
        // Points the cache elsewhere to show that the dump does not follow cachePath and still
        // lands in the data folder.
        ResourceManager.cachePath = Path.Combine(_world.Data, "elsewhere");

        ResourceManager.DumpAsset();

        string file = Assert.Single(Directory.GetFiles(_world.Data, "assets_dump_*.txt"));
        Assert.Matches(@"assets_dump_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.txt$", file);
        // A line holds the path, the count and then the holders, each closed by a bar. The panel's
        // count belongs to its copy, which is named; the plain LoadAsset has a count of 1 but no
        // holder to name.
        Assert.Equal(["Assets/UI/Panel.prefab, 1,Panel (GameObject)|", "Assets/Common/a.txt, 1,"], File.ReadAllLines(file));
        Assert.Contains("生成资源引用快照成功:" + _world.Data + "/" + Path.GetFileName(file), _world.Logged.Select(l => l.Message));
    }
}

/*
 * Checks when load callbacks run and what they are given. A started world with sample bundles
 * serves each test, and Record supplies callbacks that append to one shared list, so the list
 * shows both the order and the moment of each call. Tests look at it before and after stepping the
 * world to tell an immediate callback from a later one. The last test covers the routine forms,
 * which the caller advances by hand.
 */
using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Tests;

/// <summary>The three timings of the load callbacks: inside the call, in the next per-frame step, on completion.</summary>
[Collection(ResourceCollection.Name)]
public sealed class CallbackTests : IDisposable
{
    private readonly ResourceWorld _world = new ResourceWorld().WithSampleBundles().Started();
    private readonly List<string> _calls = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A missing asset is written as "null", so a failed load recorded as "a" gives "a:null" and
    /// still counts as a call.
    /// </summary>
    private ResourceManager.OnResourceLoaded Record(string name) => asset => _calls.Add($"{name}:{asset?.Name ?? "null"}");

    [Fact]
    public void An_unlisted_path_calls_back_with_nothing_at_once_and_counts_nothing()
    {
        // The delay flag has no effect on a path the manifest does not list: the callback has run
        // before the method returns null, and no request is created.
        Assert.Null(ResourceManager.LoadAssetAsync("Nowhere/x.txt", Record("a"), null, delayIfLoaded: true));
        ResourceManager.LoadObjectAsync("Nowhere/y.prefab", Record("b"));

        Assert.Equal(["a:null", "b:null"], _calls);
        Assert.Empty(ResourceManager.AssetRequests);
        Assert.Equal(["Asset:Assets/Nowhere/x.txt is not in assets_manifest.json", "Asset:Assets/Nowhere/y.prefab is not in assets_manifest.json"], _world.Errors);
    }

    [Fact]
    public void A_loading_asset_calls_every_callback_in_call_order_when_it_completes()
    {
        AssetRequest? first = ResourceManager.LoadAssetAsync("UI/label.txt", Record("a"));
        AssetRequest? second = ResourceManager.LoadAssetAsync("UI/label.txt", Record("b"));

        // Both calls share one request, but each adds a reference, so two unloads are needed to
        // let go of it.
        Assert.Same(first, second);
        Assert.Empty(_calls);
        Assert.Equal(2, first!.RefCount);
        ResourceWorld.StepUntil(() => _calls.Count > 0);
        Assert.Equal(["a:Assets/UI/label.txt", "b:Assets/UI/label.txt"], _calls);
        Assert.Equal(0, ResourceManager.PendingCallbackCount);
    }

    [Fact]
    public void A_loaded_asset_calls_back_inside_the_call_or_with_delay_in_the_next_step()
    {
        // Loads the asset up front so that both calls below find it ready and differ only in the
        // delay flag.
        ResourceManager.LoadAsset("UI/label.txt");

        ResourceManager.LoadAssetAsync("UI/label.txt", Record("now"));
        ResourceManager.LoadAssetAsync("UI/label.txt", Record("later"), null, delayIfLoaded: true);

        Assert.Equal(["now:Assets/UI/label.txt"], _calls);
        ResourceWorld.Step();
        Assert.Equal(["now:Assets/UI/label.txt", "later:Assets/UI/label.txt"], _calls);
    }

    [Fact]
    public void A_shutdown_before_the_next_step_drops_the_delayed_and_pending_callbacks()
    {
        ResourceManager.LoadAsset("UI/label.txt");
        // Sets up two kinds of waiting callback: this one has its asset and waits for the next
        // step, the one below still waits for its bundle. Shutdown must drop both.
        ResourceManager.LoadAssetAsync("UI/label.txt", Record("delayed"), null, delayIfLoaded: true);
        ResourceManager.LoadAssetAsync("Common/b.txt", Record("pending"));

        ResourceManager.Shutdown();
        // Several steps give a forgotten callback or a late bundle the chance to show up before
        // the checks.
        ResourceWorld.Step(5);

        Assert.Empty(_calls);
        Assert.Empty(ResourceWorld.OpenBundles());
    }

    [Fact]
    public void A_synchronous_load_finishes_a_running_asynchronous_one_whose_callbacks_fire_in_the_next_step()
    {
        AssetRequest async = ResourceManager.LoadAssetAsync("UI/label.txt", Record("async"))!;
        Assert.Equal(LoadState.LoadAssetBundle, async.State);

        // Completes the same request within this call. The earlier callback is not run here, so
        // _calls remains empty until the next step.
        AssetRequest sync = ResourceManager.LoadAsset("UI/label.txt")!;

        Assert.Same(async, sync);
        Assert.Equal((LoadState.Loaded, "Assets/UI/label.txt"), (sync.State, sync.asset?.Name));
        Assert.Empty(_calls);
        ResourceWorld.Step();
        Assert.Equal(["async:Assets/UI/label.txt"], _calls);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_of_its_chain_still_runs_as_delayed_ones_do()
    {
        ResourceManager.OnResourceLoaded fail = _ => throw new InvalidOperationException("boom");
        ResourceManager.LoadAssetAsync("UI/label.txt", fail);
        ResourceManager.LoadAssetAsync("UI/label.txt", Record("after"));
        // Waits for the first chain to finish. The asset is then loaded, and the next two calls
        // take the delayed route instead of joining a running load.
        ResourceWorld.StepUntil(() => ResourceManager.PendingCallbackCount == 0);
        ResourceManager.LoadAssetAsync("UI/label.txt", fail, null, true);
        ResourceManager.LoadAssetAsync("UI/label.txt", Record("delayed"), null, true);

        ResourceWorld.Step();

        Assert.Equal(["after:Assets/UI/label.txt", "delayed:Assets/UI/label.txt"], _calls);
        // The two expected texts differ, so both must have been logged; the failing callback came
        // first each time without stopping the one behind it.
        Assert.Contains(_world.Errors, e => e.StartsWith("资源【Assets/UI/label.txt】加载回调异常:\n boom \n", StringComparison.Ordinal));
        Assert.Contains(_world.Errors, e => e.StartsWith("资源【Assets/UI/label.txt】业务回调异常:\n boom \n", StringComparison.Ordinal));
    }

    [Fact]
    public void The_routine_forms_fill_their_holders_and_end_on_the_advance_after_the_callback()
    {
        var assetResult = new LoadAssetResult();
        var objectResult = new LoadObjectResult();
        var assetRoutine = ResourceManager.LoadAssetAsync("UI/label.txt", assetResult);
        var objectRoutine = ResourceManager.LoadObjectAsync("UI/Panel.prefab", objectResult);
        // Creating the routines starts nothing; the load begins with the first MoveNext.
        Assert.Empty(ResourceManager.AssetRequests);

        Assert.True(assetRoutine.MoveNext());
        Assert.True(objectRoutine.MoveNext());
        ResourceWorld.StepUntil(() => objectResult.obj != null && assetResult.asset != null);

        // The callbacks filled the holders while the routines stood still, so one more advance is
        // needed for each to notice and end.
        Assert.False(assetRoutine.MoveNext());
        Assert.False(objectRoutine.MoveNext());
        Assert.Equal(("Assets/UI/label.txt", 1), (assetResult.request?.Name, assetResult.request?.RefCount));
        // Gives back the one reference the routine took. The holder keeps its request, so the
        // count can still be read as 0.
        assetResult.Release();
        Assert.Equal(0, assetResult.request!.RefCount);
        Assert.IsType<GameObject>(objectResult.obj);
        Assert.Throws<NotSupportedException>(assetRoutine.Reset);
    }
}

/*
 * Follows requests through their load states and checks State, Progress and the asset at each
 * stage. Synchronous loads finish within the call, while asynchronous ones need stepped frames or
 * LoadImmediate. Real requests come from the manager over the sample bundles; plain and editor
 * requests are built by hand and load nothing. The small subclasses at the end set protected state
 * directly, to reach conditions that are hard to hit with a real load.
 */
using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Tests;

/// <summary>The states each kind of request goes through, its progress and its failure texts.</summary>
[Collection(ResourceCollection.Name)]
public sealed class RequestStateTests : IDisposable
{
    private readonly ResourceWorld _world = new ResourceWorld().WithSampleBundles().Started();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_synchronous_asset_request_is_loaded_at_once_and_stays_loaded_after_its_unload()
    {
        AssetRequest request = ResourceManager.LoadAsset("UI/label.txt")!;
        Assert.Equal((LoadState.Loaded, false, 1f), (request.State, request.IsAsync(), request.Progress));
        Assert.IsType<AssetRequestSync>(request);

        request.Unload();

        // After the unload State still says Loaded and IsDone is true, so for a synchronous
        // request only the null asset shows that it is gone.
        Assert.Equal((LoadState.Loaded, true, null), (request.State, request.IsDone, request.asset));
    }

    [Fact]
    public void An_asynchronous_asset_request_walks_its_bundles_then_its_asset_and_shows_Unload_after_its_unload()
    {
        AssetRequest request = ResourceManager.LoadAssetAsync("UI/label.txt")!;
        var seen = new List<LoadState> { request.State };
        // The condition doubles as a recorder: it runs at least once per frame and adds the state
        // only when it differs from the last one. It records before it returns IsDone, so the
        // final state is not lost.
        ResourceWorld.StepUntil(() =>
        {
            if (seen[^1] != request.State) seen.Add(request.State);
            return request.IsDone;
        });

        Assert.Equal([LoadState.LoadAssetBundle, LoadState.LoadAsset, LoadState.Loaded], seen);
        Assert.Equal((1f, "Assets/UI/label.txt"), (request.Progress, request.asset?.Name));
        request.Unload();
        Assert.Equal((LoadState.Unload, true, null), (request.State, request.IsDone, request.asset));
    }

    [Fact]
    public void LoadImmediate_in_the_bundle_stage_finishes_the_bundles_the_dependencies_and_the_asset_within_the_call()
    {
        AssetRequest request = ResourceManager.LoadAssetAsync("UI/Panel.prefab")!;

        // No frame is stepped here, so both bundles and the asset must be ready when the call
        // returns.
        request.LoadImmediate();

        Assert.Equal((LoadState.Loaded, "Panel"), (request.State, request.asset?.Name));
        Assert.Equal(["common.kiln3d", "ui.kiln3d"], ResourceWorld.OpenBundles());
    }

    [Fact]
    public void Bundle_requests_load_sync_or_async_and_show_Unload_after_their_unload()
    {
        BundleRequest sync = ResourceManager.LoadBundle("common.kiln3d");
        BundleRequest async = ResourceManager.LoadBundleAsync("ui.kiln3d");
        // An asynchronous bundle request starts in LoadAsset, not LoadAssetBundle; for it the
        // bundle is itself the thing being loaded.
        Assert.Equal((LoadState.Loaded, LoadState.LoadAsset), (sync.State, async.State));
        ResourceWorld.StepUntil(() => async.IsDone);
        Assert.NotNull(async.Bundle);

        // Unload is called on the requests themselves and closes the bundles at once, without
        // waiting for a manager update.
        sync.Unload();
        async.Unload();

        Assert.Equal((LoadState.Unload, LoadState.Unload, null, null), (sync.State, async.State, sync.Bundle, async.Bundle));
        Assert.Empty(ResourceWorld.OpenBundles());
    }

    [Fact]
    public void A_plain_request_has_no_load_of_its_own()
    {
        var request = new Request { Name = "Assets/x" };
        Assert.Equal((LoadState.Init, false, 1f, 0), (request.State, request.IsDone, request.Progress, request.RefCount));

        // The base Load ends in Loaded with an error text, so reaching Loaded does not mean that
        // something was loaded. The base Unload leaves the state alone.
        request.Load();

        Assert.Equal((LoadState.Loaded, "Load function not implement, asset:Assets/x"), (request.State, request.Error));
        request.Unload();
        Assert.Equal(LoadState.Loaded, request.State);
    }

    [Fact]
    public void The_bundle_of_a_bundle_request_holding_something_else_reads_null()
    {
        var request = new BundleRequest();
        request.Bundle = null;
        Assert.Null(request.Bundle);
        // The held asset is a text, not a bundle, so the property has to give null and not throw
        // on the cast.
        request = new HoldingRequest(new TextAsset("x", []));
        Assert.Null(request.Bundle);
    }

    /// <summary>
    /// States and progress values pair up by position: the asynchronous kind shows 0.3 in
    /// LoadAssetBundle and 0.6 in LoadAsset. The other two report 1 even in Init.
    /// </summary>
    public static TheoryData<string, LoadState[], float[]> EditorRequests => new()
    {
        { nameof(EditorRequest), [LoadState.Init, LoadState.Loaded], [1f, 1f] },
        { nameof(EditorRequestSync), [LoadState.Init, LoadState.Loaded], [1f, 1f] },
        { nameof(EditorRequestAsync), [LoadState.Init, LoadState.LoadAssetBundle, LoadState.LoadAsset, LoadState.Loaded], [0f, 0.3f, 0.6f, 1f] },
    };

    [Theory]
    [MemberData(nameof(EditorRequests))]
    public void Editor_requests_walk_their_states_without_loading_anything(string kind, LoadState[] states, float[] progress)
    {
        EditorRequest request = kind switch
        {
            nameof(EditorRequestSync) => new EditorRequestSync("p"),
            nameof(EditorRequestAsync) => new EditorRequestAsync("p"),
            _ => new EditorRequest("p"),
        };
        var seen = new List<(LoadState, float)> { (request.State, request.Progress) };

        request.Load();
        seen.Add((request.State, request.Progress));
        // Update returns false once there is nothing left to do, so the last state is added after
        // the loop. This can record a pair twice, which Distinct removes before the comparison.
        while (request.Update())
        {
            seen.Add((request.State, request.Progress));
        }
        seen.Add((request.State, request.Progress));

        Assert.Equal(states.Zip(progress), seen.Distinct());
        Assert.Null(request.asset);
        Assert.Equal(kind == nameof(EditorRequestAsync), request.IsAsync());
        Assert.Null(EditorRequest.buildAssets);
    }

    [Fact]
    public void The_progress_of_an_asynchronous_asset_request_weighs_its_bundle_and_dependencies()
    {
        var request = new StagedRequest(0.5f, 1f, 0f);

        // The bundle stage covers the first 0.3 of the progress, scaled by the average over the
        // bundle and its two dependencies: 0.3 * (0.5 + 1 + 0) / 3 = 0.15. The final 5 is the
        // number of decimal places compared.
        Assert.Equal(0.3f * 1.5f / 3, request.Progress, 5);
        Assert.Equal(0f, new AssetRequestAsync("a", "b").Progress);
    }

    /// <summary>A bundle request that holds any asset, as a script may make one hold.</summary>
    private sealed class HoldingRequest : BundleRequest
    {
        public HoldingRequest(EngineObject held) => asset = held;
    }

    private sealed class FixedProgress(float progress) : BundleRequest
    {
        public override float Progress => progress;
    }

    /// <summary>An asynchronous asset request in its bundle stage with bundles at given progress.</summary>
    private sealed class StagedRequest : AssetRequestAsync
    {
        /// <summary>
        /// Fills in the bundle requests and the state that a real load would set, so Progress can
        /// be computed without files or frames.
        /// </summary>
        public StagedRequest(float bundle, params float[] dependencies)
            : base("a", "b")
        {
            m_BundleReq = new FixedProgress(bundle);
            m_DepBundleReqs.AddRange(dependencies.Select(d => new FixedProgress(d)));
            m_State = LoadState.LoadAssetBundle;
        }
    }
}

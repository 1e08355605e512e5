/*
 * Breaks the sample UI bundle or its dependency on disk after the manager has started, then loads
 * through it. Damage makes the file missing, cut in half or lacking its header, and the theories
 * run the same checks on each. Synchronous and asynchronous loads report different error texts, so
 * they are tested apart. Most tests then release their requests and step the world until the
 * failed entries are gone, since a failed request is handed out again while it exists.
 */
using PRYMResource.Runtime;

namespace PRYMResource.Tests;

/// <summary>
/// A bundle that cannot be loaded fails the requests of its assets with the texts of the requests, keeps failing
/// until the sweep drops it, and leaves no bundle open in the engine.
/// </summary>
[Collection(ResourceCollection.Name)]
public sealed class FailedBundleTests : IDisposable
{
    private readonly ResourceWorld _world = new ResourceWorld().WithSampleBundles().Started();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> Damages => ["missing", "truncated", "no header"];

    private void Damage(string damage)
    {
        string file = _world.BundleFile("ui.kiln3d");
        switch (damage)
        {
            case "missing":
                File.Delete(file);
                break;
            case "truncated":
                // Half the file keeps a valid beginning, so the failure shows only when the
                // content is read.
                byte[] bytes = File.ReadAllBytes(file);
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
            default:
                // Writes a complete bundle with the same assets and dependency but no header,
                // while the settings still expect one, so reading starts at the wrong byte.
                _world.Bundle("ui.kiln3d", ["Assets/UI/Panel.prefab", "Assets/UI/label.txt"], deps: ["common.kiln3d"], header: false);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_synchronous_load_fails_with_the_asset_text_and_fails_again_until_the_sweep_drops_it(string damage)
    {
        Damage(damage);

        AssetRequest request = ResourceManager.LoadAsset("UI/label.txt")!;

        // Loaded means finished, not successful: a failure shows in the null asset and the error
        // text. The bundle's request has its own text, checked next.
        Assert.Equal((LoadState.Loaded, null, "asset(Assets/UI/label.txt) load failed in bundle(ui.kiln3d)"), (request.State, request.asset, request.Error));
        Assert.Equal("ui.kiln3d LoadFromFile failed", ResourceManager.BundleRequests["ui.kiln3d"].Error);
        // The second load returns the same failed request, logs its error once more and adds a
        // reference. That is why two unloads follow, one by request and one by path.
        Assert.Same(request, ResourceManager.LoadAsset("UI/label.txt"));
        Assert.Equal(2, _world.Errors.Count(e => e == request.Error));
        ResourceManager.UnloadAsset(request);
        ResourceManager.UnloadAsset("UI/label.txt");
        ResourceWorld.Step();
        Assert.Empty(ResourceManager.AssetRequests);
        Assert.Empty(ResourceManager.BundleRequests);
        Assert.Empty(ResourceWorld.OpenBundles());
    }

    /// <summary>
    /// The text depends on how far the load gets: without a file there is no handle to wait on,
    /// whereas a damaged file is opened and then yields no bundle.
    /// </summary>
    [Theory]
    [InlineData("missing", "BundleRequestAsync:ui.kiln3d handle is null.")]
    [InlineData("truncated", "unable to load assetBundle:ui.kiln3d")]
    [InlineData("no header", "unable to load assetBundle:ui.kiln3d")]
    public void An_asynchronous_load_takes_over_the_bundle_text_and_calls_back_with_nothing(string damage, string error)
    {
        Damage(damage);
        var calls = new List<object?>();

        AssetRequest request = ResourceManager.LoadAssetAsync("UI/label.txt", asset => calls.Add(asset))!;
        ResourceWorld.StepUntil(() => request.IsDone);
        // One step more than needed to finish, so that a late or repeated callback would show.
        // Exactly one call with null is expected.
        ResourceWorld.Step();

        Assert.Equal((LoadState.Loaded, null, error), (request.State, request.asset, request.Error));
        Assert.Equal([null], calls);
        Assert.Contains(error, _world.Errors);
        ResourceManager.UnloadAsset(request);
        ResourceWorld.StepUntil(() => ResourceManager.BundleRequests.Count == 0);
        Assert.Empty(ResourceWorld.OpenBundles());
    }

    [Fact]
    public void A_missing_bundle_fails_an_asynchronous_load_in_the_first_step()
    {
        Damage("missing");
        AssetRequest request = ResourceManager.LoadAssetAsync("UI/label.txt")!;
        Assert.Equal(LoadState.LoadAssetBundle, request.State);

        // Runs the manager's own update once instead of stepping the world, which shows that a
        // missing file needs no waiting.
        ResourceManager.Update();

        Assert.Equal((LoadState.Loaded, "BundleRequestAsync:ui.kiln3d handle is null."), (request.State, request.Error));
    }

    [Fact]
    public void A_failing_dependency_fails_an_asynchronous_load_but_not_a_synchronous_one()
    {
        // The UI bundle itself is intact; only the bundle it depends on is missing.
        File.Delete(_world.BundleFile("common.kiln3d"));

        AssetRequest async = ResourceManager.LoadAssetAsync("UI/Panel.prefab")!;
        ResourceWorld.StepUntil(() => async.IsDone);
        Assert.Equal((null, "BundleRequestAsync:common.kiln3d handle is null."), (async.asset, async.Error));
        // The failed requests must be released and dropped first, or the synchronous load below
        // would meet them again instead of starting afresh.
        ResourceManager.UnloadAsset(async);
        ResourceWorld.StepUntil(() => ResourceManager.BundleRequests.Count == 0);

        AssetRequest sync = ResourceManager.LoadAsset("UI/Panel.prefab")!;
        Assert.Equal(("Panel", null), (sync.asset?.Name, sync.Error));
    }

    [Fact]
    public void A_shutdown_while_a_bundle_file_is_still_being_read_leaves_no_bundle_open()
    {
        ResourceManager.LoadAssetAsync("UI/Panel.prefab");
        // Confirms that the bundle's load is already under way without any step, so the shutdown
        // really interrupts it.
        Assert.Equal(LoadState.LoadAsset, ResourceManager.BundleRequests["ui.kiln3d"].State);

        ResourceManager.Shutdown();
        // The steps give the interrupted read time to end; a bundle it left open would appear in
        // the list below.
        ResourceWorld.Step(3);

        Assert.Empty(ResourceWorld.OpenBundles());
        // A new start and a normal load prove that the interrupted read does not block the same
        // bundle later.
        _world.Started();
        Assert.Equal("Panel", ResourceManager.LoadAsset("UI/Panel.prefab")?.asset?.Name);
    }
}

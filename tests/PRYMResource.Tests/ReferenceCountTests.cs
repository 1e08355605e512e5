/*
 * Pins down the reference counts of assets and bundles: which calls add or remove one, and when
 * the counts of destroyed owners disappear. Counts come from two sources, anonymous Retain and
 * Release calls and named owners given to Require and Dequire, and RefCount is their sum. An asset
 * request holds counts on its bundle and the dependencies until it is unloaded. The manager tests
 * run on started sample bundles, while the owner tests use a bare Request with no manager
 * involved.
 */
using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Tests;

/// <summary>Who takes and gives back counts, owners and their pruning.</summary>
[Collection(ResourceCollection.Name)]
public sealed class ReferenceCountTests : IDisposable
{
    private readonly ResourceWorld _world = new ResourceWorld().WithSampleBundles().Started();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads the manager's table by full path, "Assets/" included, so looking at a count does not
    /// change it. A missing key throws, so the request must still be in the table even at count 0.
    /// </summary>
    private static int Count(string path) => ResourceManager.AssetRequests[path].RefCount;

    private static int BundleCount(string name) => ResourceManager.BundleRequests[name].RefCount;

    /// <summary>
    /// The numbers are the asset's count and that of both its bundles. The bundles stay at 1 even
    /// when the asset drops to 0, because giving back an asset count does not unload the asset;
    /// also a second load adds to the asset alone.
    /// </summary>
    [Theory]
    [InlineData("LoadAsset", 1, 1)]
    [InlineData("LoadAsset twice", 2, 1)]
    [InlineData("LoadAsset, UnloadAsset", 0, 1)]
    [InlineData("LoadAsset, UnloadAsset by path", 0, 1)]
    [InlineData("LoadAssetResult.Release", 0, 1)]
    [InlineData("LoadObject of a text with its own owner", 1, 1)]
    [InlineData("LoadObject of a text owned by refObj, DequireAsset", 0, 1)]
    [InlineData("LoadAssetAsync", 1, 1)]
    public void Each_operation_takes_or_gives_back_its_counts(string operations, int assetCount, int bundleCount)
    {
        const string path = "UI/label.txt";
        var owner = new GameObject("owner");
        switch (operations)
        {
            case "LoadAsset":
                ResourceManager.LoadAsset(path);
                break;
            case "LoadAsset twice":
                ResourceManager.LoadAsset(path);
                ResourceManager.LoadAsset(path);
                break;
            case "LoadAsset, UnloadAsset":
                ResourceManager.UnloadAsset(ResourceManager.LoadAsset(path)!);
                break;
            case "LoadAsset, UnloadAsset by path":
                ResourceManager.LoadAsset(path);
                ResourceManager.UnloadAsset(path);
                break;
            case "LoadAssetResult.Release":
                new LoadAssetResult { request = ResourceManager.LoadAsset(path) }.Release();
                break;
            case "LoadObject of a text with its own owner":
                ResourceManager.LoadObject(path);
                // With no refObj the loaded text becomes its own owner, which is why the count is
                // 1, and a warning says so.
                Assert.Contains(" refObj is null, use self instead", Assert.Single(_world.Warnings), StringComparison.Ordinal);
                break;
            case "LoadObject of a text owned by refObj, DequireAsset":
                ResourceManager.LoadObject(path, refObj: owner);
                // Checked before the release too, since a count that was never taken would also
                // end at 0.
                Assert.Equal(1, Count("Assets/" + path));
                ResourceManager.DequireAsset(path, owner);
                break;
            case "LoadAssetAsync":
                ResourceManager.LoadAssetAsync(path);
                break;
        }

        Assert.Equal(assetCount, Count("Assets/" + path));
        Assert.Equal(bundleCount, BundleCount("ui.kiln3d"));
        Assert.Equal(bundleCount, BundleCount("common.kiln3d"));
    }

    [Fact]
    public void Bundle_loads_count_on_the_bundle_request_and_an_unloaded_asset_gives_its_bundle_counts_back()
    {
        // The sync and async calls share one request, so the count is 2, then 1 after the unload.
        // Loading the asset raises it to 2 again and takes the first count on common.kiln3d, which
        // loading the ui bundle directly did not take. Unloading the asset returns both.
        BundleRequest bundle = ResourceManager.LoadBundle("ui.kiln3d");
        Assert.Same(bundle, ResourceManager.LoadBundleAsync("ui.kiln3d"));
        Assert.Equal(2, bundle.RefCount);
        ResourceManager.UnloadBundle(bundle);

        AssetRequest asset = ResourceManager.LoadAsset("UI/label.txt")!;
        Assert.Equal((2, 1), (bundle.RefCount, BundleCount("common.kiln3d")));
        asset.Unload();
        Assert.Equal((1, 0), (bundle.RefCount, BundleCount("common.kiln3d")));
    }

    [Fact]
    public void Owners_count_once_each_and_destroyed_ones_are_pruned_by_IsUnused()
    {
        var request = new Request();
        var a = new GameObject("a");
        var b = new GameObject("b");

        request.Require(a);
        request.Require(a);
        request.Require(b);
        request.Retain();
        // The second Require of a adds nothing: owners a and b plus one Retain make 3. Dump shows
        // the total followed by the owners' names.
        Assert.Equal((3, "3,a (GameObject)|b (GameObject)|"), (request.RefCount, request.Dump()));

        // Neither call lowers the count: a stranger was never an owner, and a destroyed owner is
        // left for pruning. Dump already skips it, so it shows one name while the total is still
        // 3.
        request.Dequire(new GameObject("stranger"));
        EngineObject.DestroyImmediate(a);
        request.Dequire(a);
        Assert.Equal((3, "3,b (GameObject)|"), (request.RefCount, request.Dump()));

        // IsUnused has a side effect: it prunes destroyed owners first, taking 3 down to 2, and
        // only then judges the count.
        Assert.False(request.IsUnused());
        Assert.Equal(2, request.RefCount);
        request.Dequire(b);
        request.Release();
        // The checkRequires flag is still set after the releases and is cleared by the IsUnused
        // call that follows.
        Assert.Equal((0, true), (request.RefCount, request.checkRequires));
        Assert.True(request.IsUnused());
        Assert.False(request.checkRequires);
    }

    [Fact]
    public void A_null_owner_counts_until_the_next_pruning_and_extra_releases_go_below_zero()
    {
        var request = new Request();
        request.Require(null);
        Assert.Equal(1, request.RefCount);
        // A null owner is treated like a destroyed one: it counts as 1 until IsUnused prunes it.
        Assert.True(request.IsUnused());
        Assert.Equal(0, request.RefCount);

        request.Release();
        // There is no floor at zero, and a negative count also reads as unused.
        Assert.Equal((-1, true, "-1,"), (request.RefCount, request.IsUnused(), request.Dump()));
    }

    [Fact]
    public void A_loading_request_prunes_its_destroyed_owners_in_its_per_frame_update_and_logs_it()
    {
        AssetRequest request = ResourceManager.LoadAssetAsync("UI/label.txt")!;
        var owner = new GameObject("owner");
        request.Require(owner);
        EngineObject.DestroyImmediate(owner);

        // The manager is updated directly, without an engine frame. The count drops from 2, one
        // for the load and one for the owner, to 1.
        ResourceManager.Update();

        Assert.Equal(1, request.RefCount);
        Assert.Contains("UpdateRequiresAssets/UI/label.txt", _world.Logged.Select(l => l.Message));
    }
}

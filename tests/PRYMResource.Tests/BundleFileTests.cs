/*
 * Checks where bundle files are found and when they may be opened. Each test starts from a world
 * with sample bundles, changes files or settings on disk, and then usually calls Started before
 * asking the resource manager. That order matters, because some answers are fixed at start: a
 * later writable copy goes unnoticed until a shutdown and a new start. Results are read from the
 * returned request, its source path and the logged errors.
 */
using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Tests;

[Collection(ResourceCollection.Name)]
public sealed class BundleFileTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the header test replaces it with a world that has other settings;
    /// Dispose then cleans up whichever one is current.
    /// </summary>
    private ResourceWorld _world = new ResourceWorld().WithSampleBundles();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The prefix is compared with regard to case: "Qnscripts" starts with a capital and therefore
    /// goes to the Bundle folder.
    /// </summary>
    [Theory]
    [InlineData("qnscripts.kiln3d", "Qn/qnscripts.kiln3d")]
    [InlineData("ui.kiln3d", "Bundle/ui.kiln3d")]
    [InlineData("Qnscripts", "Bundle/Qnscripts")]
    public void Bundles_whose_names_begin_with_qn_live_in_Qn(string name, string path) =>
        Assert.Equal(path, ResourceManager.GetBundlePath(name));

    [Theory]
    [InlineData(true, true, 12UL)]
    [InlineData(false, false, 0UL)]
    public void Bundles_are_read_behind_the_header_while_the_settings_say_so(bool header, bool stored, ulong offset)
    {
        // The sample world is disposed before its successor is built, since the field is about to
        // lose the only reference to it.
        _world.Dispose();
        _world = new ResourceWorld(header);
        // The stored header has to match the setting. With both on, reading starts at byte 12;
        // with both off, at byte 0.
        _world.Bundle("common.kiln3d", ["Assets/Common/a.txt"], header: stored);
        _world.Manifest();
        _world.Started();

        Assert.Equal(offset, AssetBundleEncryption.GetHeadOffset());
        Assert.NotNull(ResourceManager.LoadAsset("Common/a.txt")?.asset);
        Assert.Contains(_world.Logged, l => l.Message.StartsWith("【ResourceManagerSettings】Load ResourceMangaer Settings done : Assets/Media/BaseSettings/", StringComparison.Ordinal));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void Without_a_settings_bundle_the_defaults_hold()
    {
        File.Delete(_world.BundleFile(ResourceManagerSettings.BUNDLE_NAME));
        // Called after the file is deleted, so that the next use of Instance looks for the bundle
        // again. The settings are then read twice below, yet exactly one error is expected.
        ResourceManagerSettings.Forget();

        Assert.Equal(("Assets/", 12UL), (ResourceManagerSettings.Instance.mediaPath, AssetBundleEncryption.GetHeadOffset()));
        Assert.Equal(["bundle 【Bundle/assets_media_basesetings_resourcemanagersettings.kiln3d】 not exist in streaming"], _world.Errors);
    }

    [Fact]
    public void The_media_path_of_the_settings_prefixes_every_asset_path()
    {
        // The prefix is joined to the path as given: "label.txt" becomes "Assets/UI/label.txt",
        // while "UI/label.txt" becomes "Assets/UI/UI/label.txt", which no bundle lists.
        _world.Settings(header: true, mediaPath: "Assets/UI/");
        _world.Started();

        Assert.True(ResourceManager.IsAssetExist("label.txt"));
        Assert.False(ResourceManager.IsAssetExist("UI/label.txt"));
        Assert.Equal("Assets/UI/Panel.prefab", ResourceManager.LoadAsset("Panel.prefab")?.Name);
    }

    [Fact]
    public void The_writable_copy_of_a_bundle_wins_and_one_added_later_counts_only_after_a_shutdown()
    {
        _world.Bundle("common.kiln3d", ["Assets/Common/a.txt", "Assets/Common/b.txt"], folder: "data");
        _world.Started();
        Assert.Equal(_world.BundleFile("common.kiln3d", "data"), ResourceManager.LoadBundle("common.kiln3d").Bundle!.SourcePath);

        BundleRequest first = ResourceManager.LoadBundle("ui.kiln3d");
        Assert.Equal(_world.BundleFile("ui.kiln3d"), first.Bundle!.SourcePath);
        ResourceManager.UnloadBundle(first);
        ResourceWorld.Step();
        // Makes sure the bundle is really closed. The load after this is a fresh open that still
        // goes to the first location, although a writable copy now exists.
        Assert.DoesNotContain("ui.kiln3d", ResourceWorld.OpenBundles());
        _world.Bundle("ui.kiln3d", ["Assets/UI/Panel.prefab", "Assets/UI/label.txt"], folder: "data");
        Assert.Equal(_world.BundleFile("ui.kiln3d"), ResourceManager.LoadBundle("ui.kiln3d").Bundle!.SourcePath);

        ResourceManager.Shutdown();
        _world.Started();
        Assert.Equal(_world.BundleFile("ui.kiln3d", "data"), ResourceManager.LoadBundle("ui.kiln3d").Bundle!.SourcePath);
    }

    [Fact]
    public void Whether_an_asset_exists_is_asked_of_the_manifest_or_of_its_bundle_file()
    {
        _world.Started();
        // The manifest is already loaded, so it still lists the asset after its bundle file is
        // gone. Only checkBundleFile notices the missing file.
        File.Delete(_world.BundleFile("ui.kiln3d"));

        Assert.True(ResourceManager.IsAssetExist("UI/label.txt"));
        Assert.False(ResourceManager.IsAssetExist("UI/label.txt", checkBundleFile: true));
        Assert.True(ResourceManager.IsAssetExist("QN/ui/main.qn.bytes", checkBundleFile: true));
        Assert.False(ResourceManager.IsAssetExist("Nowhere/x.txt"));
        Assert.Equal("", ResourceManager.GetAssetBundleName("Nowhere/x.txt"));
        Assert.Contains("找不到包含Assets/Nowhere/x.txt的bundle", _world.Errors);
    }

    [Fact]
    public void A_bundle_path_that_leads_out_of_the_data_folders_is_refused()
    {
        _world.Started();

        // The first path enters Bundle and then climbs two levels, ending above the root; the
        // second climbs out directly. Both calls return null rather than throw.
        Assert.Null(ResourceManager.LoadAssetBundleSync("Bundle/../../escape.kiln3d"));
        Assert.Null(ResourceManager.LoadAssetBundleAsync("../x"));
        Assert.All(_world.Errors, e => Assert.Contains("refused", e, StringComparison.Ordinal));
    }

    [Fact]
    public void A_packed_bundle_linked_out_of_the_packed_folder_is_refused_at_every_open()
    {
        string outside = Path.Combine(_world.Data, "..", "outside.kiln3d");
        // The file behind the link remains an intact bundle, so the refusal can only come from
        // where it lies, not from what it contains.
        File.Move(_world.BundleFile("ui.kiln3d"), outside);
        File.CreateSymbolicLink(_world.BundleFile("ui.kiln3d"), outside);
        _world.Started();

        for (int open = 0; open < 2; open++)
        {
            BundleRequest request = ResourceManager.LoadBundle("ui.kiln3d");
            Assert.Null(request.Bundle);
            ResourceManager.UnloadBundle(request);
            // Restarting after each pass makes the second open check the path anew, which gives
            // two logged refusals in total.
            ResourceManager.Shutdown();
            _world.Started();
        }
        Assert.Equal(2, _world.Errors.Count(e => e.StartsWith("bundle 【Bundle/ui.kiln3d】 refused: it leads to ", StringComparison.Ordinal)));

        // Put back in place, the same path opens: a refusal is not remembered.
        File.Delete(_world.BundleFile("ui.kiln3d"));
        // Deleting the link left its target untouched, so the real file can be moved back. The
        // loop's last Started has the manager running again.
        File.Move(outside, _world.BundleFile("ui.kiln3d"));
        Assert.Equal(_world.BundleFile("ui.kiln3d"), ResourceManager.LoadBundle("ui.kiln3d").Bundle!.SourcePath);
    }
}

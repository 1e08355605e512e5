/*
 * Checks how ResourceManager reads assets_manifest.json from the packed and the writable folder,
 * and what its lookups answer afterwards. Each test gets a new ResourceWorld holding three sample
 * bundles, but the manager is not started yet, so a test can change the files or set the script
 * root before it calls Started. Later changes go into the data folder and take effect through
 * Refresh or ReadManifest. A manifest that cannot be read must leave the maps in use as they were
 * and log an error that says where the problem is.
 */
using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Tests;

[Collection(ResourceCollection.Name)]
public sealed class ManifestTests : IDisposable
{
    private readonly ResourceWorld _world = new ResourceWorld().WithSampleBundles();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_writable_manifest_wins_over_the_packed_one()
    {
        // The new bundle gets index 3, after common 0, ui 1 and qnscripts 2. Only the manifest in
        // the data folder lists it, so finding it proves which manifest was read, and index 4 is
        // the first one out of range.
        _world.Bundle("extra.kiln3d", ["Assets/Extra/x.txt"]);
        _world.Manifest(folder: "data");

        _world.Started();

        // The raw lookup takes the full asset path, while GetAssetBundleName takes one relative to
        // the media path, here "Assets/".
        Assert.Equal("extra.kiln3d", ResourceManager.GetAssetBundleNameRaw("Assets/Extra/x.txt"));
        Assert.Equal("ui.kiln3d", ResourceManager.GetAssetBundleName("UI/Panel.prefab"));
        Assert.Equal([0], ResourceManager.GetBundleDependencies("ui.kiln3d")!);
        Assert.Null(ResourceManager.GetBundleDependencies("common.kiln3d"));
        Assert.Null(ResourceManager.GetBundleNameByIdx(4));
    }

    [Fact]
    public void A_missing_manifest_is_logged_and_a_later_init_tries_again()
    {
        // No manifest is written to the data folder either, so both places come up empty. The
        // failed Init leaves Inited false, which is why the Init inside Started further down is
        // not refused as a repeated one.
        File.Delete(Path.Combine(_world.Packed, "assets_manifest.json"));

        ResourceManager.Init();

        Assert.False(ResourceManager.Inited());
        Assert.Contains(_world.Errors, e => e.StartsWith("资源ReadManifest初始化失败：\nassets_manifest.json is neither in ", StringComparison.Ordinal));
        Assert.Null(ResourceManager.LoadAsset("Common/a.txt"));

        _world.Manifest();
        _world.Started();
        Assert.NotNull(ResourceManager.LoadAsset("Common/a.txt")?.asset);
    }

    [Fact]
    public void A_refresh_after_an_update_serves_the_new_manifest_and_the_writable_bundles_while_loaded_requests_stay()
    {
        _world.Started();
        AssetRequest kept = ResourceManager.LoadAsset("Common/a.txt")!;
        // Asked before the update: no writable copy then.
        BundleRequest before = ResourceManager.LoadBundle("ui.kiln3d");
        Assert.Equal(_world.BundleFile("ui.kiln3d"), before.Bundle!.SourcePath);
        // The packed ui bundle must be closed before the update, or the later load could hand back
        // the open one. The unload gives back the only count, and the frame that follows lets the
        // manager close the bundle.
        ResourceManager.UnloadBundle(before);
        ResourceWorld.Step();
        Assert.DoesNotContain("ui.kiln3d", ResourceWorld.OpenBundles());

        // The update: a new bundle and a writable copy of one asked about, listed in a writable manifest; the
        // script bundle is dropped, so its name must not keep the index a new bundle now has.
        _world.Bundle("ui.kiln3d", ["Assets/UI/Panel.prefab", "Assets/UI/label.txt"], deps: ["common.kiln3d"], folder: "data");
        _world.Bundle("patch.kiln3d", ["Assets/Patch/lantern.txt"], folder: "data");
        // Index 2 belonged to qnscripts.kiln3d and now belongs to patch.kiln3d. Label.txt stays at
        // index 1, whose file now also exists in the data folder.
        File.WriteAllText(Path.Combine(_world.Data, "assets_manifest.json"), """
            { "Assets": { "Assets/Common/a.txt": 0, "Assets/UI/label.txt": 1, "Assets/Patch/lantern.txt": 2 },
              "Bundles": [ { "Name": "common.kiln3d", "Id": 0 }, { "Name": "ui.kiln3d", "Id": 1, "Deps": [0] }, { "Name": "patch.kiln3d", "Id": 2 } ] }
            """);
        // Writing the files changes nothing by itself; the old maps answer until Refresh.
        Assert.False(ResourceManager.IsAssetExist("Patch/lantern.txt"));

        ResourceManager.Refresh();

        Assert.True(ResourceManager.IsAssetExist("Patch/lantern.txt"));
        Assert.Equal("text of Assets/Patch/lantern.txt", (ResourceManager.LoadAsset("Patch/lantern.txt")?.asset as TextAsset)?.text);
        Assert.Equal(_world.BundleFile("ui.kiln3d", "data"), ResourceManager.LoadBundle("ui.kiln3d").Bundle!.SourcePath);
        Assert.Null(ResourceManager.GetBundleDependencies("qnscripts.kiln3d"));
        // The request made before the refresh is handed out again, so holders of it and new
        // callers share one object.
        Assert.Same(kept, ResourceManager.LoadAsset("Common/a.txt"));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void A_refresh_whose_manifest_does_not_read_keeps_the_one_in_use()
    {
        _world.Started();
        // The text is not valid JSON, so Refresh has to fail while parsing and keep the maps from
        // Started, which the two lookups below confirm.
        File.WriteAllText(Path.Combine(_world.Data, "assets_manifest.json"), "{ broken");

        ResourceManager.Refresh();

        Assert.Equal("ui.kiln3d", ResourceManager.GetAssetBundleName("UI/Panel.prefab"));
        Assert.Equal([0], ResourceManager.GetBundleDependencies("ui.kiln3d")!);
        Assert.Single(_world.Errors, e => e.StartsWith("资源ReadManifest初始化失败：", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_init_is_an_error_and_changes_nothing()
    {
        _world.Started();
        ResourceManager.Init();

        // Comparing the whole error list also shows that the first Init logged nothing.
        Assert.Equal(["ResourceManager重复Init，请检查逻辑!"], _world.Errors);
        Assert.True(ResourceManager.Inited());
    }

    /// <summary>
    /// Each row holds a manifest text and the start of the problem expected for it. The problem
    /// names the place as a path from "$": with one bundle listed, index 2 for asset "x" is out of
    /// range and is reported at $.Assets["x"]. Text that does not parse has no such path and is
    /// reported by line number instead.
    /// </summary>
    public static TheoryData<string, string> BrokenManifests => new()
    {
        { "[1, 2]", "$: found an array, expected an object" },
        { "null", "$: the manifest is null" },
        { """{ "Assets": {} }""", "$.Bundles: missing" },
        { """{ "Assets": { "Assets/Common/a.txt": "0" }, "Bundles": [ { "Name": "a" } ] }""", "$.Assets[\"Assets/Common/a.txt\"]: a bundle index is a string (\"0\")" },
        { """{ "Assets": {}, "Bundles": [ 3 ] }""", "$.Bundles[0]: found a number (3), expected a bundle record" },
        { """{ "Assets": {}, "Bundles": [ { "Id": 1 } ] }""", "$.Bundles[0].Name: missing" },
        { """{ "Assets": { "x": 2 }, "Bundles": [ { "Name": "a" } ] }""", "$.Assets[\"x\"]: bundle index 2 is outside the 1 bundle(s)" },
        { """{ "Assets": {}, "Bundles": [ { "Name": "a", "Deps": [ -1 ] } ] }""", "$.Bundles[0].Deps[0]: a bundle index is -1" },
        { """{ "Assets": {}, "Bundles": [ { "Name": "../../escape" } ] }""", "$.Bundles[0].Name: \"../../escape\" is not a file name inside the bundle folders" },
        { """{ "Assets": { """, "line 1: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenManifests))]
    public void A_broken_manifest_names_its_file_and_place_and_keeps_the_maps_of_the_last_good_one(string text, string problem)
    {
        _world.Started();
        string file = Path.Combine(_world.Data, "assets_manifest.json");
        File.WriteAllText(file, text);

        // ReadManifest is called directly because its return value tells success from failure; the
        // maps must be swapped only after the whole text has been accepted.
        Assert.False(ResourceManager.ReadManifest());

        string error = Assert.Single(_world.Errors);
        // Only the start is compared, so a message may go on after the expected problem, for
        // instance with details from the JSON parser.
        Assert.StartsWith($"资源ReadManifest初始化失败：\n{file}: {problem}", error, StringComparison.Ordinal);
        Assert.Equal("ui.kiln3d", ResourceManager.GetAssetBundleName("UI/Panel.prefab"));
        Assert.NotNull(ResourceManager.LoadAsset("UI/label.txt")?.asset);
    }

    [Fact]
    public void A_request_made_under_an_earlier_manifest_is_still_found_once_a_newer_one_drops_its_path()
    {
        _world.Started();
        AssetRequest first = ResourceManager.LoadAsset("UI/label.txt")!;
        File.WriteAllText(Path.Combine(_world.Data, "assets_manifest.json"), """
            { "Assets": { "Assets/Common/a.txt": 0 }, "Bundles": [ { "Name": "common.kiln3d" } ] }
            """);
        Assert.True(ResourceManager.ReadManifest());

        // Requests are looked up by path before the manifest is asked, so the dropped path still
        // resolves. The first load and this one each add a count, which makes 2.
        Assert.Same(first, ResourceManager.LoadAsset("UI/label.txt"));
        Assert.Equal(2, first.RefCount);
        // This path was never requested, so there is no earlier request to find and the manifest
        // decides: null and one logged error.
        Assert.Null(ResourceManager.LoadAsset("UI/Panel.prefab"));
        Assert.Equal(["Asset:Assets/UI/Panel.prefab is not in assets_manifest.json"], _world.Errors);
    }

    [Fact]
    public void A_later_record_of_the_same_name_wins()
    {
        // Only the second "twice" record has dependencies, so the answer [1] can come from no
        // other record; had the first one won, the lookup would not give that list.
        File.WriteAllText(Path.Combine(_world.Packed, "assets_manifest.json"), """
            { "Assets": {}, "Bundles": [ { "Name": "twice", "Id": 0 }, { "Name": "other", "Id": 1 }, { "Name": "twice", "Id": 2, "Deps": [1] } ] }
            """);

        _world.Started();

        Assert.Equal([1], ResourceManager.GetBundleDependencies("twice")!);
    }

    [Fact]
    public void The_script_index_lists_files_and_directories_below_the_root_whatever_the_case_they_are_asked_in()
    {
        // The root has to be set before Started, because the script index is built while the
        // manifest is read.
        ResourceManager.SetQnRoot("Assets/QN");
        _world.Started();

        // Entries lose the whole ".qn.bytes" ending: main.qn.bytes is listed as main.
        Assert.Equal(["Assets/QN/ui/main"], ResourceManager.GetQnFiles("Assets/QN/ui"));
        Assert.Equal(["Assets/QN/Battle/fight"], ResourceManager.GetQnFiles("Assets/QN/Battle"));
        // The file lookup ignores case and answers with the casing of the manifest. The directory
        // lookup below does not: "assets/qn" gives an empty list.
        Assert.Equal(["Assets/QN/Battle/fight"], ResourceManager.GetQnFiles("assets/qn/battle"));
        Assert.Equal(["Assets/QN"], ResourceManager.GetQnDirs("Assets"));
        Assert.Equal(["Assets/QN/ui", "Assets/QN/Battle"], ResourceManager.GetQnDirs("Assets/QN"));
        Assert.Empty(ResourceManager.GetQnDirs("assets/qn"));
        Assert.Empty(ResourceManager.GetQnFiles("Assets/UI"));
        // Asking for the files of an unknown directory logs an error, while the directory query
        // that found nothing logged none, so this is the single entry.
        Assert.Equal(["cannot GetQnFiles(Assets/UI)"], _world.Errors);
        // Assets outside the root are left out of the index and still load.
        Assert.NotNull(ResourceManager.LoadAsset("UI/label.txt")?.asset);
    }

    [Fact]
    public void Without_a_root_no_script_index_is_built()
    {
        _world.Started();

        Assert.Empty(ResourceManager.GetQnFiles("Assets/QN/ui"));
        Assert.Empty(ResourceManager.GetQnDirs("Assets"));
    }
}

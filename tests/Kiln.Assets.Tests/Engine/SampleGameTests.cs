/*
 * Packs the repository's game folder and checks the pieces a start of the game depends on. The
 * first test opens the game-boot bundle directly, the second loads the boot scene through the
 * scene manager, and the third reads a template straight from the packed Resources folder. Game
 * assemblies are touched before anything is built from their types, since component names resolve
 * only among loaded assemblies.
 */
using System.Text.Json;
using Kiln.Pack.Packing;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.Scenes;

namespace Kiln.Assets.Tests.Engine;

/// <summary>The sample game's content folder packs, and the boot finds the game-boot bundle where it looks.</summary>
public sealed class SampleGameTests : WorldTest, IDisposable
{
    /// <summary>
    /// Follows from the template's name below: lower case, slashes turned into underscores, and the
    /// bundle ending added.
    /// </summary>
    private const string GameBootBundle = "Bundle/assets_media_prefabs_gameboot.prefab.kiln3d";
    private const string GameBootTemplate = "Assets/Media/Prefabs/GameBoot.prefab";

    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [Fact]
    public void Sample_game_packs_and_its_game_boot_bundle_reads_behind_the_header()
    {
        var packed = _output["Packed"];
        ContentPacker.Pack(Path.Combine(Repository.Root, "game"), packed);
        // Components are found by name among the loaded assemblies only.
        _ = typeof(Client.Game.Launch.Launcher).Assembly;

        var bundle = AssetBundle.LoadFromFile(Path.Combine(packed, GameBootBundle), 0, BundleFormat.HeaderSize)!;
        Assert.Contains(GameBootTemplate, bundle.GetAllAssetNames());
        // Every picture in the bundle must also load as a sprite, not merely be listed.
        foreach (var name in bundle.GetAllAssetNames().Where(n => n.EndsWith(".png", StringComparison.Ordinal)))
            Assert.NotNull(bundle.LoadAsset(name, typeof(Sprite)));
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(packed, "assets_manifest.json")));
        Assert.Equal(0, manifest.RootElement.GetProperty("Assets").GetProperty(GameBootTemplate).GetInt32());
        var gameBoot = EngineObject.Instantiate(bundle.LoadAsset<GameObject>(GameBootTemplate)!);
        Assert.Equal("GameBoot", gameBoot.Name);
        // The game-boot object carries the launcher alone; the game's scripts make everything it shows.
        Assert.NotNull(gameBoot.GetComponent<Client.Game.Launch.Launcher>());
        Assert.Equal(0, gameBoot.transform.childCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_boot_scene_holds_the_boot_controller_and_its_two_screens_wired_to_their_parts()
    {
        var packed = _output["Packed"];
        ContentPacker.Pack(Path.Combine(Repository.Root, "game"), packed);
        // The engine is pointed at the folder once it has been packed, and before the scene
        // provider is set.
        FreshProcess.Reset(new EngineOptions { PackedPath = packed, PersistentDataPath = _output["data"] });
        _ = typeof(HotUpdate.HotUpdateBoot).Assembly;

        SceneManager.SetProvider(new PackedSceneProvider(packed));
        SceneManager.LoadSceneNow(0);

        // Checked first, so that a failed scene build shows its reason here and not as a missing
        // object further down.
        Assert.Null(SceneManager.ActiveScene.BuildFailure);
        Assert.Equal(5f, Camera.main!.orthographicSize);
        var boot = GameObject.Find("Boot")!.GetComponent<HotUpdate.HotUpdateBoot>()!;
        Assert.Same(boot, HotUpdate.HotUpdateBoot.Instance);
        Assert.True(boot.useEncrypt);
        // The game's own constants must name what the packer wrote. Its bundle path has a leading
        // slash, which the constant here lacks.
        Assert.Equal(("/" + GameBootBundle, GameBootTemplate), (HotUpdate.HotUpdateBoot.GameBootBundle, HotUpdate.HotUpdateBoot.GameBootAsset));
        var screen = HotUpdate.HotUpdateUI.Instance!;
        Assert.NotNull(screen.textLoadingTips);
        Assert.NotNull(screen.textLoadingProgress);
        Assert.NotNull(screen.sliderLoadingProgress);
        Assert.False(screen.MsgBox!.activeSelf);
        // Buttons and texts of the message box are paired, so both lists need the same length.
        Assert.Equal(screen.MsgBoxBtnList.Count, screen.MsgTextList.Count);
        Assert.Equal(2, screen.MsgBoxBtnList.Count);
        var config = HotUpdate.HotUpdateConfigUI.Instance!;
        // The screen is switched off in the scene, yet its Instance must already be set.
        Assert.False(config.gameObject.activeSelf);
        Assert.False(config.rowPrefab!.activeSelf);
        // The row is looked into by child name, so renaming either child in the scene fails here.
        Assert.NotNull(config.rowPrefab.transform.Find("Title"));
        Assert.NotNull(config.rowPrefab.transform.Find("InputField"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Built_in_resources_load_templates()
    {
        var packed = _output["Packed"];
        // Written directly into the packed folder without running the packer. It is then loaded by
        // its path below Resources, without the file ending.
        _output.Write("Packed/Resources/ui/Dialog.prefab", """{ "root": { "name": "Dialog", "children": [ { "name": "Title" } ] } }""");
        FreshProcess.Reset(new EngineOptions { PackedPath = packed });

        var dialog = EngineObject.Instantiate(BuiltinResources.Load<GameObject>("ui/Dialog")!);

        Assert.Equal(("Dialog", "Title"), (dialog.Name, dialog.transform.GetChild(0).Name));
    }
}

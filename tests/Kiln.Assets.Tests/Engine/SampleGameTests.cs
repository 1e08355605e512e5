using System.Text.Json;
using Kiln.Pack.Packing;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.Scenes;

namespace Kiln.Assets.Tests.Engine;

/// <summary>The sample game's content folder packs, and the boot finds the game-boot bundle where it looks.</summary>
public sealed class SampleGameTests : WorldTest, IDisposable
{
    private const string GameBootBundle = "Bundle/assets_media_prefabs_gameboot.prefab.kiln3d";
    private const string GameBootTemplate = "Assets/Media/Prefabs/GameBoot.prefab";

    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [Fact]
    public void Sample_game_packs_and_its_game_boot_bundle_reads_behind_the_header()
    {
        var packed = _output.Combine("Packed");
        ContentPacker.Pack(Path.Combine(RepositoryRoot(), "game"), packed);
        // Components are found by name among the loaded assemblies only.
        _ = typeof(Client.Game.Launch.Launcher).Assembly;

        var bundle = AssetBundle.LoadFromFile(Path.Combine(packed, GameBootBundle), 0, BundleFormat.HeaderSize)!;
        Assert.Contains(GameBootTemplate, bundle.GetAllAssetNames());
        foreach (var name in bundle.GetAllAssetNames().Where(n => n.EndsWith(".png", StringComparison.Ordinal)))
            Assert.NotNull(bundle.LoadAsset(name, typeof(Sprite)));
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(packed, "assets_manifest.json")));
        Assert.Equal(0, manifest.RootElement.GetProperty("Assets").GetProperty(GameBootTemplate).GetInt32());
        var gameBoot = EngineObject.Instantiate(bundle.LoadAsset<GameObject>(GameBootTemplate)!);
        Assert.Equal("GameBoot", gameBoot.Name);
        Assert.Same(bundle.LoadAsset<Sprite>("Assets/Media/Sprites/ember.png"), gameBoot.GetComponentInChildren<SpriteRenderer>()!.sprite);
        SceneManager.SetProvider(new PackedSceneProvider(packed));
        SceneManager.LoadSceneNow(0);
        Assert.Equal(5f, Camera.main!.orthographicSize);
        Assert.NotNull(GameObject.Find("Boot")!.GetComponent<Client.Game.Launch.GameBootStarter>());
        Assert.Equal(("/" + GameBootBundle, GameBootTemplate), (Client.Game.Launch.GameBootStarter.BundlePath, Client.Game.Launch.GameBootStarter.TemplatePath));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Built_in_resources_load_templates()
    {
        var packed = _output.Combine("Packed");
        _output.Write("Packed/Resources/ui/Dialog.prefab", """{ "root": { "name": "Dialog", "children": [ { "name": "Title" } ] } }""");
        KilnEngine.Engine.ResetForTests(new EngineOptions { PackedPath = packed });

        var dialog = EngineObject.Instantiate(BuiltinResources.Load<GameObject>("ui/Dialog")!);

        Assert.Equal(("Dialog", "Title"), (dialog.Name, dialog.transform.GetChild(0).Name));
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kiln.slnx"))) return folder.FullName;
        }
        throw new InvalidOperationException("the repository root (Kiln.slnx) is not above the test folder");
    }
}

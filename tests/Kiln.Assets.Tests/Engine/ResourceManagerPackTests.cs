/*
 * Packs a whole content folder, starts a fresh engine on the result and reads it back through
 * ResourceManager. Pack has to run before ResourceManager.Init, because it sets the folders the
 * manager reads from and starts collecting log messages. The tests then compare the header offset,
 * load assets by name and expect no logged errors.
 */
using Kiln.Pack.Packing;
using Kiln.Tests.Shared;
using KilnEngine;
using PRYMResource.Runtime;

namespace Kiln.Assets.Tests.Engine;

/// <summary>What the packer writes is what the resource manager reads: the manifest, the bundle places and the settings bundle.</summary>
public sealed class ResourceManagerPackTests : IDisposable
{
    private readonly TempFolder _output = new();
    private readonly List<string> _infos = [];
    private readonly List<string> _errors = [];

    public void Dispose()
    {
        FreshProcess.Reset();
        _output.Dispose();
    }

    private string Pack(string contentFolder)
    {
        var packed = _output["Packed"];
        ContentPacker.Pack(contentFolder, packed);
        FreshProcess.Reset(new EngineOptions { PackedPath = packed, PersistentDataPath = _output["data"] });
        Directory.CreateDirectory(_output["data"]);
        // Subscribed after the reset. Errors and exceptions share one list, and messages of other
        // types go to a list that is thrown away.
        Log.MessageReceived += (message, _, type) => (type == LogType.Info ? _infos : type is LogType.Error or LogType.Exception ? _errors : []).Add(message);
        return packed;
    }

    [Fact]
    public void Every_asset_of_the_packed_sample_game_loads_through_the_manager_with_the_packed_settings()
    {
        Pack(Path.Combine(Repository.Root, "game"));
        // Naming a type loads its assembly; component types are looked up by name among loaded
        // assemblies, so the templates could not be built without this.
        _ = typeof(Client.Game.Launch.Launcher).Assembly;
        // The UI-extension package's components, which the samples' templates carry.
        _ = typeof(ButtonEx).Assembly;

        ResourceManager.Init();

        Assert.True(ResourceManager.Inited());
        Assert.Equal(("Assets/", 12UL), (ResourceManagerSettings.Instance.mediaPath, AssetBundleEncryption.GetHeadOffset()));
        var paths = ManifestAssetPaths();
        Assert.Contains("Assets/Media/Prefabs/GameBoot.prefab", paths);
        foreach (var path in paths)
        {
            // The manager puts its media path in front of the name, so
            // "Assets/Media/Prefabs/GameBoot.prefab" is asked for as
            // "Media/Prefabs/GameBoot.prefab".
            var request = ResourceManager.LoadAsset(path["Assets/".Length..]);
            Assert.True(EngineObject.IsAlive(request?.asset), $"{path}: {request?.Error}");
        }
        Assert.Contains("【ResourceManagerSettings】Load ResourceMangaer Settings done : Assets/Media/BaseSettings/ResourceManagerSettings.asset (ResourceManagerSettings)", _infos);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Settings_without_the_header_pack_bundles_the_manager_reads_from_byte_0()
    {
        // The header is switched off in both places, the settings and pack.json, so that the
        // packer and the manager agree on offset 0.
        using var content = SampleContent.Create(settingsHeader: false, packJson: SampleContent.PackJson.Replace("\"header\": true,", "", StringComparison.Ordinal));
        Pack(content.Root);

        ResourceManager.Init();

        Assert.Equal(0UL, AssetBundleEncryption.GetHeadOffset());
        Assert.NotNull(ResourceManager.LoadAsset("QN/main.qn.bytes")?.asset);
        Assert.True(ResourceManager.LoadAsset("Media/Materials/ui.mat.json")?.asset != null, string.Join("\n", _errors));
        Assert.Empty(_errors);
    }

    private static List<string> ManifestAssetPaths()
    {
        using var manifest = System.Text.Json.JsonDocument.Parse(PackedFiles.ReadText("assets_manifest.json"));
        // The names are copied into a list before the document is disposed on return.
        return [.. manifest.RootElement.GetProperty("Assets").EnumerateObject().Select(p => p.Name)];
    }
}

using System.Text;
using System.Text.Json;
using KilnEngine;
using PRYMResource.Runtime;

namespace Game.RealVm.Tests.Support;

/// <summary>
/// A packed folder of two bundles and their manifest for the resource manager: "world.kiln3d" holds a sprite
/// (with its texture), a scene-object template and a text, and needs "shared.kiln3d", which holds one text.
/// The manager is started and stepped after the update callbacks of every frame, as the launcher steps it.
/// </summary>
public sealed class ResourceContent : IDisposable
{
    public const string Sprite = "Assets/World/dot.png";
    public const string Template = "Assets/World/Crate.prefab";
    public const string Note = "Assets/World/note.txt";
    public const string Shared = "Assets/Shared/hello.txt";

    readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("kiln-bindings-");

    public ResourceContent()
    {
        Directory.CreateDirectory(Path.Combine(Packed, "Bundle"));
        Directory.CreateDirectory(Data);
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "red.png"));
        var shared = new BundleWriter("shared.kiln3d");
        shared.Add(Shared, AssetKind.Text, Encoding.UTF8.GetBytes("hello"));
        var world = new BundleWriter("world.kiln3d");
        world.AddDependency("shared.kiln3d");
        world.Add(Sprite, AssetKind.Texture, png);
        world.Add(Sprite, AssetKind.Sprite, Encoding.UTF8.GetBytes(SpriteDescription.WholeTexture(Sprite, 4, 4).ToJson()));
        world.Add(Template, AssetKind.Template, Encoding.UTF8.GetBytes("""{ "root": { "name": "Crate" } }"""));
        world.Add(Note, AssetKind.Text, Encoding.UTF8.GetBytes("a note"));
        Write(shared);
        Write(world);
        var manifest = new
        {
            Assets = new Dictionary<string, int> { [Shared] = 0, [Sprite] = 1, [Template] = 1, [Note] = 1 },
            Bundles = new object[]
            {
                new { Name = "shared.kiln3d", Id = 0, Deps = (int[]?)null },
                new { Name = "world.kiln3d", Id = 1, Deps = (int[]?)[0] },
            },
        };
        File.WriteAllBytes(Path.Combine(Packed, "assets_manifest.json"), JsonSerializer.SerializeToUtf8Bytes(manifest));
    }

    public string Packed => Path.Combine(_root.FullName, "packed");

    public string Data => Path.Combine(_root.FullName, "data");

    public EngineOptions Options => new() { PackedPath = Packed, PersistentDataPath = Data, DataPath = _root.FullName };

    /// <summary>Starts the manager on this content and steps it every frame.</summary>
    public static void Start()
    {
        Engine.AddPhaseHandler(FramePhase.AfterUpdate, ResourceManager.Update);
        ResourceManager.Init();
        Assert.True(ResourceManager.Inited());
    }

    void Write(BundleWriter bundle) =>
        File.WriteAllBytes(Path.Combine(Packed, ResourceManager.GetBundlePath(bundle.Name)), bundle.ToArray(new byte[BundleFormat.HeaderSize]));

    public void Dispose() => _root.Delete(recursive: true);
}

using System.Text;
using System.Text.Json;
using Kiln.Tests.Shared;
using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Tests;

/// <summary>
/// A fresh engine world with a packed folder and a writable data folder of its own, the manager reset and
/// its per-frame step run after the update callbacks of every frame, as the launcher runs it. Bundles are
/// written with the engine's bundle writer; the manifest lists the bundles written so far.
/// </summary>
public sealed class ResourceWorld : IDisposable
{
    public const float Frame = 0.1f;

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("kiln-resource-");
    private readonly List<(string Name, string[] Deps, string[] Assets)> _bundles = [];

    public ResourceWorld(bool header = true, string mediaPath = "Assets/")
    {
        Directory.CreateDirectory(Packed);
        Directory.CreateDirectory(Data);
        FreshProcess.Reset(new EngineOptions { PackedPath = Packed, PersistentDataPath = Data, DataPath = _root.FullName });
        Log.MessageReceivedThreaded += (message, _, type) =>
        {
            lock (Logged) Logged.Add((type, message));
        };
        Engine.AddPhaseHandler(FramePhase.AfterUpdate, ResourceManager.Update);
        Settings(header, mediaPath);
    }

    public string Packed => Path.Combine(_root.FullName, "packed");

    public string Data => Path.Combine(_root.FullName, "data");

    public List<(LogType Type, string Message)> Logged { get; } = [];

    public IEnumerable<string> Errors => Logged.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    public IEnumerable<string> Warnings => Logged.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    /// <summary>Writes the settings bundle (never behind the header) into the packed folder.</summary>
    public void Settings(bool header, string mediaPath, string folder = "packed")
    {
        var writer = new BundleWriter(ResourceManagerSettings.BUNDLE_NAME);
        writer.Add(ResourceManagerSettings.SETTING_PATH, AssetKind.Settings, Encoding.UTF8.GetBytes(
            $$"""{ "type": "PRYMResource.Runtime.ResourceManagerSettings", "fields": { "mediaPath": {{JsonSerializer.Serialize(mediaPath)}}, "encryAssetBundle": {{(header ? "true" : "false")}} } }"""));
        WriteFile(Path.Combine(_root.FullName, folder, "Bundle", ResourceManagerSettings.BUNDLE_NAME), writer.ToArray());
        ResourceManagerSettings.Forget();
    }

    /// <summary>Writes a bundle of text assets (a ".prefab" path becomes a template of that name) and lists it in the manifest.</summary>
    public void Bundle(string name, string[] assets, string[]? deps = null, bool header = true, string folder = "packed")
    {
        var writer = new BundleWriter(name);
        foreach (string dependency in deps ?? [])
        {
            writer.AddDependency(dependency);
        }
        foreach (string asset in assets)
        {
            if (asset.EndsWith(".prefab", StringComparison.Ordinal))
            {
                writer.Add(asset, AssetKind.Template, Encoding.UTF8.GetBytes($$"""{ "root": { "name": "{{Path.GetFileNameWithoutExtension(asset)}}" } }"""));
            }
            else
            {
                writer.Add(asset, AssetKind.Text, Encoding.UTF8.GetBytes("text of " + asset));
            }
        }
        WriteFile(BundleFile(name, folder), header ? writer.ToArray(new byte[BundleFormat.HeaderSize]) : writer.ToArray());
        _bundles.RemoveAll(b => b.Name == name);
        _bundles.Add((name, deps ?? [], assets));
    }

    public string BundleFile(string name, string folder = "packed") =>
        Path.Combine(_root.FullName, folder, ResourceManager.GetBundlePath(name));

    /// <summary>The manifest of the bundles written so far (dependencies by index), in the packed folder unless told.</summary>
    public void Manifest(string folder = "packed")
    {
        var names = _bundles.Select(b => b.Name).ToList();
        var manifest = new
        {
            Assets = _bundles.SelectMany((b, i) => b.Assets.Select(a => (a, i))).ToDictionary(e => e.a, e => e.i),
            Bundles = _bundles.Select((b, i) => new { b.Name, Id = i, Deps = b.Deps.Length == 0 ? null : b.Deps.Select(d => names.IndexOf(d)).ToArray() }),
        };
        WriteFile(Path.Combine(_root.FullName, folder, "assets_manifest.json"), JsonSerializer.SerializeToUtf8Bytes(manifest));
    }

    /// <summary>The usual content: a shared bundle, a UI bundle that needs it, and a script bundle.</summary>
    public ResourceWorld WithSampleBundles()
    {
        Bundle("common.kiln3d", ["Assets/Common/a.txt", "Assets/Common/b.txt"]);
        Bundle("ui.kiln3d", ["Assets/UI/Panel.prefab", "Assets/UI/label.txt"], deps: ["common.kiln3d"]);
        Bundle("qnscripts.kiln3d", ["Assets/QN/ui/main.qn.bytes", "Assets/QN/Battle/fight.qn.bytes"]);
        Manifest();
        return this;
    }

    public ResourceWorld Started()
    {
        ResourceManager.Init();
        Assert.True(ResourceManager.Inited(), string.Join("\n", Errors));
        return this;
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(Frame);
        }
    }

    /// <summary>Steps frames until the condition holds; file reads run on the thread pool, so this waits a little between frames.</summary>
    public static void StepUntil(Func<bool> condition)
    {
        for (int i = 0; i < 2000 && !condition(); i++)
        {
            Engine.Step(Frame);
            if (!condition())
            {
                Thread.Sleep(1);
            }
        }
        Assert.True(condition(), "the condition did not come true within 2000 frames");
    }

    /// <summary>Names of the bundles the engine has open.</summary>
    public static string[] OpenBundles() => [.. AssetBundle.GetAllLoadedAssetBundles().Select(b => b.BundleName).Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        FreshProcess.Reset();
        _root.Delete(recursive: true);
    }

    private static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}

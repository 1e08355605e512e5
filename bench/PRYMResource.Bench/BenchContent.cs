using System.Text;
using KilnEngine;
using PRYMResource.Runtime;

namespace PRYMResource.Bench;

/// <summary>
/// A packed folder of <see cref="BundleCount"/> bundles behind the header, each with <see cref="AssetsPerBundle"/>
/// assets and a dependency on the shared first bundle, with the manifest and the settings bundle. The assets are
/// object templates (a root with three children, the kind the scripts load most) or, as the cheapest asset and so
/// the hardest case for the manager's share, text assets of a kilobyte.
/// </summary>
internal sealed class BenchContent : IDisposable
{
    public const int BundleCount = 50;
    public const int AssetsPerBundle = 20;

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("kiln-resource-bench-");

    public BenchContent(bool templates)
    {
        Directory.CreateDirectory(Data);
        var manifestAssets = new List<string>();
        var bundles = new List<string>();
        for (int b = 0; b < BundleCount; b++)
        {
            string name = $"bundle{b:D2}.kiln3d";
            var writer = new BundleWriter(name);
            if (b > 0)
            {
                writer.AddDependency("bundle00.kiln3d");
            }
            for (int a = 0; a < AssetsPerBundle; a++)
            {
                string path = $"Assets/Bench/B{b:D2}/asset{a:D2}" + (templates ? ".prefab" : ".txt");
                if (templates)
                {
                    writer.Add(path, AssetKind.Template, Encoding.UTF8.GetBytes(
                        $$"""{ "root": { "name": "T{{a}}", "children": [ { "name": "A", "transform": { "localPosition": { "x": 1, "y": 2, "z": 0 } } }, { "name": "B" }, { "name": "C", "children": [ { "name": "D" } ] } ] } }"""));
                }
                else
                {
                    writer.Add(path, AssetKind.Text, Encoding.UTF8.GetBytes(new string((char)('a' + a % 26), 1000)));
                }
                Assets.Add((path, name));
                manifestAssets.Add($"\"{path}\": {b}");
            }
            Write(Path.Combine(Packed, "Bundle", name), writer.ToArray(new byte[BundleFormat.HeaderSize]));
            bundles.Add($$"""{ "Name": "{{name}}", "Id": {{b}}, "Deps": {{(b > 0 ? "[0]" : "null")}} }""");
        }
        var settings = new BundleWriter(ResourceManagerSettings.BUNDLE_NAME);
        settings.Add(ResourceManagerSettings.SETTING_PATH, AssetKind.Settings,
            Encoding.UTF8.GetBytes("""{ "type": "PRYMResource.Runtime.ResourceManagerSettings", "fields": { "mediaPath": "Assets/", "encryAssetBundle": true } }"""));
        Write(Path.Combine(Packed, "Bundle", ResourceManagerSettings.BUNDLE_NAME), settings.ToArray());
        Write(Path.Combine(Packed, "assets_manifest.json"),
            Encoding.UTF8.GetBytes($$"""{ "Assets": { {{string.Join(", ", manifestAssets)}} }, "Bundles": [ {{string.Join(", ", bundles)}} ] }"""));
    }

    public string Packed => Path.Combine(_root.FullName, "packed");

    public string Data => Path.Combine(_root.FullName, "data");

    /// <summary>Every asset path with the bundle that holds it, in bundle order.</summary>
    public List<(string Path, string Bundle)> Assets { get; } = [];

    public string BundleFile(string name) => Path.Combine(Packed, "Bundle", name);

    public void Dispose() => _root.Delete(recursive: true);

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}

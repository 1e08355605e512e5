using System.Text;
using KilnEngine;

namespace HotUpdate.Tests.Support;

/// <summary>
/// What the end of the boot chain needs packed: the game-boot bundle (a bare template behind the 12-byte
/// header) and the script version. Without them the chain's last step ends in its retry box.
/// </summary>
internal static class GameBootPackage
{
    public const string BundleFile = "Bundle/assets_media_prefabs_gameboot.prefab.kiln3d";

    public static void Write(string packedFolder, string scriptVersion = "1.0.0")
    {
        Directory.CreateDirectory(Path.Combine(packedFolder, "Bundle"));
        File.WriteAllBytes(Path.Combine(packedFolder, BundleFile), BundleBytes());
        Directory.CreateDirectory(Path.Combine(packedFolder, "QN"));
        File.WriteAllText(Path.Combine(packedFolder, "QN", "qn_version.txt"), scriptVersion);
    }

    /// <summary>The bundle with the template, header included.</summary>
    public static byte[] BundleBytes()
    {
        var writer = new BundleWriter("assets_media_prefabs_gameboot.prefab.kiln3d");
        writer.Add(HotUpdateBoot.GameBootAsset, AssetKind.Template, Encoding.UTF8.GetBytes("""{ "root": { "name": "GameBootTemplate" } }"""));
        return writer.ToArray(new byte[12]);
    }
}

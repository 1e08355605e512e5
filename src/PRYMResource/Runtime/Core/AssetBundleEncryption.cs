using Kiln.Util.Paths;

namespace PRYMResource.Runtime;

/// <summary>
/// The bundle header: 12 arbitrary bytes in front of the engine's bundle file. It is framing, not a cipher;
/// its bytes are never read or checked.
/// </summary>
public static class AssetBundleEncryption
{
#pragma warning disable IDE1006 // the header constant's own name
    public const int HEAD_SIZE = 12;
#pragma warning restore IDE1006

    /// <summary>Where a bundle's content starts in its file: behind the header while the settings say bundles carry one.</summary>
    public static ulong GetHeadOffset() => ResourceManagerSettings.Instance.encryAssetBundle ? HEAD_SIZE : 0UL;

    /// <summary>
    /// Puts a header in front of every bundle file below <paramref name="dir"/> (no extension, or ".kiln3d"),
    /// except the settings bundle. Running it twice adds a second header. Each file is rewritten beside itself
    /// and moved over the old one, so a failure never leaves half a bundle.
    /// </summary>
    public static void EncryptAll(string dir)
    {
        if (!ResourceManagerSettings.Instance.encryAssetBundle)
        {
            return;
        }
        var random = new Random(Environment.TickCount);
        foreach (string file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
        {
            string extension = Path.GetExtension(file);
            if (extension is not ("" or ".kiln3d") || PathUtil.GetFileName(file, false) == ResourceManagerSettings.BUNDLE_NAME)
            {
                continue;
            }
            byte[] header = new byte[HEAD_SIZE];
            random.NextBytes(header);
            byte[] content = File.ReadAllBytes(file);
            AtomicFile.Write(file, stream =>
            {
                stream.Write(header);
                stream.Write(content);
            });
        }
    }
}

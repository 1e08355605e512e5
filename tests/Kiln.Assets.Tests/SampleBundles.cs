/*
 * Builds one bundle with a dependency, two filled assets and an empty one, either as a writer that
 * a test can still add to or as finished bytes.
 */
using System.Text;
using KilnEngine;

namespace Kiln.Assets.Tests;

/// <summary>Small valid bundles the container tests start from.</summary>
internal static class SampleBundles
{
    public static BundleWriter Writer()
    {
        var writer = new BundleWriter("sample.kiln3d");
        writer.AddDependency("shared.kiln3d");
        // The text is 9 characters but 13 bytes in UTF-8, so mixing up the two lengths shows.
        writer.Add("Assets/Media/Text/hello.txt", AssetKind.Text, Encoding.UTF8.GetBytes("你好, ember"));
        writer.Add("Assets/Media/Prefabs/A.prefab", AssetKind.Template, Encoding.UTF8.GetBytes("""{"root":{"name":"A"}}"""));
        writer.Add("Assets/Media/Empty.bytes", AssetKind.Text, []);
        return writer;
    }

    public static byte[] Bytes(bool header = false) => Writer().ToArray(header ? new byte[BundleFormat.HeaderSize] : default);
}

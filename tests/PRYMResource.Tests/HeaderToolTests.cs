/*
 * Writes four small files into a folder, runs AssetBundleEncryption.EncryptAll over it and
 * compares the file lengths. With the header setting on, the plain bundle files grow by 12 bytes,
 * while the .manifest file and the settings bundle keep their size.
 */
using PRYMResource.Runtime;

namespace PRYMResource.Tests;

[Collection(ResourceCollection.Name)]
public sealed class HeaderToolTests : IDisposable
{
    private readonly ResourceWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true, new[] { 12, 12, 0, 0 })]
    [InlineData(false, new[] { 0, 0, 0, 0 })]
    public void EncryptAll_puts_a_header_in_front_of_bundle_files_but_not_the_settings_bundle(bool header, int[] grown)
    {
        _world.Settings(header, "Assets/");
        string folder = Path.Combine(_world.Data, "out");
        string[] files = ["a.kiln3d", "sub/b", "c.manifest", ResourceManagerSettings.BUNDLE_NAME];
        foreach (string file in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, file))!);
            File.WriteAllText(Path.Combine(folder, file), "content");
        }

        AssetBundleEncryption.EncryptAll(folder);

        // Growth is the length minus the 7 bytes of "content", in the order of the files array, so
        // a headed file is 19 bytes long.
        Assert.Equal(grown, files.Select(f => (int)new FileInfo(Path.Combine(folder, f)).Length - "content".Length));
        Assert.EndsWith("content", File.ReadAllText(Path.Combine(folder, "a.kiln3d")), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder, "*.header", SearchOption.AllDirectories));
    }
}

/*
 * Packs bundles with BundleWriter and reads them back with BundleReader, from memory and from a
 * temporary file. SampleBundles supplies the bytes, with or without a 12-byte header that the
 * caller must skip by passing the matching offset. The remaining tests check that equal content
 * packs to equal bytes and that the writer throws on bad input.
 */
using System.Text;
using Kiln.Tests.Shared;
using KilnEngine;

namespace Kiln.Assets.Tests;

public class BundleContainerTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 12)]
    public void Written_bundle_reads_back_with_every_entry(bool header, long offset)
    {
        var bundle = BundleReader.Read(SampleBundles.Bytes(header), offset, "sample");

        Assert.Equal("sample.kiln3d", bundle.Name);
        Assert.Equal(["shared.kiln3d"], bundle.Dependencies);
        Assert.Equal(["Assets/Media/Empty.bytes", "Assets/Media/Prefabs/A.prefab", "Assets/Media/Text/hello.txt"],
            bundle.Entries.Select(e => e.Path));
        var text = bundle.Entries.Single(e => e.Path.EndsWith("hello.txt", StringComparison.Ordinal));
        Assert.Equal("你好, ember", Encoding.UTF8.GetString(bundle.GetPayload(text).Span));
        // The first entry is Empty.bytes, so a zero-length payload is valid and still listed.
        Assert.Equal(0, bundle.GetPayload(bundle.Entries[0]).Length);
    }

    [Fact]
    public void Equal_content_gives_equal_bytes_whatever_the_order_of_adding()
    {
        var a = new BundleWriter("b");
        a.Add("x", AssetKind.Text, [1]);
        a.Add("a", AssetKind.Texture, [2]);
        a.Add("a", AssetKind.Sprite, [3]);
        var b = new BundleWriter("b");
        b.Add("a", AssetKind.Sprite, [3]);
        b.Add("x", AssetKind.Text, [1]);
        b.Add("a", AssetKind.Texture, [2]);

        // Path "a" occurs twice with different kinds, so sorting by path alone would leave the
        // order of those two to the adding order.
        Assert.Equal(a.ToArray(), b.ToArray());
    }

    [Fact]
    public async Task Async_read_reports_progress_up_to_one()
    {
        using var folder = new TempFolder();
        var file = folder.Write("a.kiln3d", SampleBundles.Bytes(header: true));
        var reports = new List<float>();

        var bundle = await BundleReader.ReadFileAsync(file, 12, reports.Add);

        Assert.Equal(3, bundle.Entries.Count);
        Assert.Equal(1f, reports[^1]);
        // Pairs each report with its successor; equal neighbours are allowed, a drop is not.
        Assert.True(reports.Zip(reports.Skip(1)).All(p => p.First <= p.Second));
    }

    [Fact]
    public void Writer_refuses_what_the_reader_would_refuse()
    {
        var writer = new BundleWriter("self");
        Assert.Throws<ArgumentException>(() => writer.AddDependency("self"));
        writer.Add("a", AssetKind.Text, []);
        Assert.Throws<ArgumentException>(() => writer.Add("a", AssetKind.Text, []));
        // The cast compiles for any number, so the range check has to happen at run time.
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Add("b", (AssetKind)200, []));
        Assert.Throws<ArgumentException>(() => writer.ToArray(new byte[5]));
    }
}

/*
 * Loads bundles through PackedBundles by paths relative to the packed folder that EngineContent
 * makes, and checks that paths leading out of it give no bundle.
 */
using Kiln.Tests.Shared;
using KilnEngine;

namespace Kiln.Assets.Tests.Engine;

public sealed class PackedBundleTests : WorldTest, IDisposable
{
    private readonly EngineContent _content = new();

    public PackedBundleTests()
    {
        FreshProcess.Reset(new EngineOptions { PackedPath = _content.Packed });
        // Subscribed after the reset, so that the handler belongs to the engine state the tests
        // run in.
        Log.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Error) Errors.Add(message);
        };
    }

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("Bundle/shared.kiln3d")]
    [InlineData("/Bundle/shared.kiln3d")]
    public void Packed_bundles_load_by_their_packed_path_sync_and_async(string path)
    {
        var bundle = PackedBundles.Load(path, 12)!;
        Assert.Equal("shared.kiln3d", bundle.Name);
        // Unloaded first, so that the asynchronous load below has to open the bundle anew.
        bundle.Unload(false);

        var request = PackedBundles.LoadAsync(path, 12);
        StepUntilDone(request);

        Assert.Equal("shared.kiln3d", request.assetBundle!.Name);
    }

    [Fact]
    public void Paths_outside_the_packed_folder_are_refused()
    {
        // One path climbs out at once; the other enters Bundle first and then climbs two levels.
        Assert.Null(PackedBundles.Load("../outside.kiln3d"));
        var request = PackedBundles.LoadAsync("Bundle/../../outside.kiln3d");
        StepUntilDone(request);

        Assert.Null(request.assetBundle);
        Assert.Contains("refused", request.Error);
        Assert.All(Errors, e => Assert.Contains("refused", e));
    }
}

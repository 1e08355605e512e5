namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The default run in a real window: the boot downloads and applies the sample's two patches from the
/// in-process remote side, and the script that patch 1.0.1 changed shows in the game. That script grows the
/// ember under the title to two and a half times its size, so its warm pixels cover about six times the area
/// the packed game's ember does (16x16 sprite pixels drawn about 40 px wide in the 960x540 window).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PatchScreenshotTests
{
    [DisplayFact]
    public void After_both_patches_the_changed_script_draws_the_ember_larger()
    {
        var shot = SceneShot.Capture(
            ["--frames", "60"],
            (output, data) =>
            {
                Assert.Contains("解压补丁包完成 ：", output, StringComparison.Ordinal);
                Assert.Contains("ember: patched to burn brighter / 补丁让余烬更旺了", output, StringComparison.Ordinal);
                Assert.Equal(["1.0.0", "1.0.1", "1.0.2"], File.ReadAllLines(Path.Combine(data, "version.txt")));
                Assert.True(File.Exists(Path.Combine(data, "Bundle", "assets_media_patch_lantern.kiln3d")), "the bundle patch 1.0.2 adds is missing");
            });
        var (warm, width, height) = WarmArea(shot);
        Assert.True(warm > 4000 && width >= 85 && height >= 85,
            $"the ember covers {warm} warm pixels in a {width}x{height} box; the patched script draws it about 100 px across");
    }

    /// <summary>The ember's pixels (red high, blue low) and the size of the box around them.</summary>
    private static (int Count, int Width, int Height) WarmArea(Screenshot shot)
    {
        int count = 0, left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                var (r, g, b) = shot.At(x, y);
                if (r > 150 && b < 110 && r - b > 90 && g < 230)
                {
                    count++;
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
            }
        }
        return count == 0 ? (0, 0, 0) : (count, right - left + 1, bottom - top + 1);
    }
}

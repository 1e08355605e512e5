namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Runs the player in a real window on the sample scene "platform-scene", which a script builds from the engine's
/// bound classes alone (game/scripts/samples/platform_scene.qn): a 13 x 9 tile map with a stone row at y = 4, a
/// sprite tweened along that row from x = 1.5 to 8.5 and back, a caption on a canvas and a ray cast along the row.
/// The camera at (6.5, 4.5) shows 10 units top to bottom (54 px a unit): world (x, y) is at screen
/// (480 + (x - 6.5) * 54, 270 - (y - 4.5) * 54).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlatformSceneScreenshotTests
{
    private static readonly (byte R, byte G, byte B) Grass = (64, 140, 77);
    private static readonly (byte R, byte G, byte B) Stone = (153, 148, 133);
    private static readonly (byte R, byte G, byte B) Hero = (242, 191, 51);
    private static readonly (byte R, byte G, byte B) Background = (23, 26, 36);

    [DisplayFact]
    public void The_scripted_scene_shows_the_map_and_the_tweened_sprite_the_ray_cast_hits()
    {
        var shot = SceneShot.Capture(
            ["--scene", "platform-scene", "--frames", "60"],
            (output, _) =>
            {
                Assert.DoesNotContain("[Exception]", output, StringComparison.Ordinal);
                Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
                Assert.Contains("build() gave built", output, StringComparison.Ordinal);
                Assert.Contains("ray cast hit Hero at x = ", output, StringComparison.Ordinal);
            });

        SceneShot.AssertColor(shot, 480, 108, Grass, "grass, cell (6, 7)");
        SceneShot.AssertColor(shot, 750, 270, Stone, "stone path, cell (11, 4)");
        SceneShot.AssertColor(shot, 30, 270, Background, "camera background left of the map");
        double heroX = HeroCentre(shot);
        Assert.InRange(heroX, 2.0, 8.5);
    }

    /// <summary>The world x of the sprite's centre, from its pixels in the stone row; it has left its start at 1.5.</summary>
    private static double HeroCentre(Screenshot shot)
    {
        long sum = 0, count = 0;
        for (int x = 0; x < shot.Width; x++)
        {
            if (SceneShot.IsNear(shot.At(x, 270), Hero))
            {
                sum += x;
                count++;
            }
        }
        Assert.InRange(count, 30, 60);
        return 6.5 + (sum / (double)count - 480) / 54;
    }
}

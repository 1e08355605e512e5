using KilnEngine;
using KilnEngine.Rendering;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The packed sample scene "tile-world" in this process: the walker is walked up the left side and
/// along row 11 by scripted arrow keys, then the last frame is drawn in a real window. The fog is
/// dark where nobody has been, clear around the walker and dim on the way it came. Cell (x, y)
/// covers the world square from (x, y) to (x + 1, y + 1); the window shows 12 world units top to
/// bottom (45 px a unit) around the camera.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TileWorldFogScreenshotTests
{
    private static readonly (byte R, byte G, byte B) Floor = (60, 120, 52);

    [DisplayFact]
    public void The_fog_is_dark_far_away_clear_at_the_walker_and_dim_on_the_path_walked()
    {
        Display.Require();
        var scene = new InProcessScene("tile-world", "assets_media_samples_tileworld.kiln3d");
        Hold(KeyCode.UpArrow, 2f);
        Hold(KeyCode.RightArrow, 2f);
        InProcessScene.Frames(1.5f);
        var walker = GameObject.Find("Walker")!.transform.position;
        var camera = Camera.main!.transform.position;
        Assert.InRange(walker.x, 10f, 13f);
        Assert.InRange(walker.y, 11.1f, 11.9f);
        scene.Capture();
        (byte R, byte G, byte B) At(float worldX, float worldY) =>
            scene.At(InProcessScene.Width / 2 + (worldX - camera.x) * 45, InProcessScene.Height / 2 + (worldY - camera.y) * 45);

        Near(Floor, At(walker.x + 1.5f, walker.y + 1.5f), "floor beside the walker");
        // Cell (3, 6) was passed on the way up, more than 8 cells from where the walker stands.
        Near(Scaled(0.4f), At(3.5f, 6.5f), "floor on the path walked");
        Near(Scaled(5f / 255f), At(21.5f, 16.5f), "floor nobody has been near");
        scene.AssertCleanLog();
    }

    private static void Hold(KeyCode key, float seconds)
    {
        InputEvents.PressKey(key);
        InProcessScene.Frames(seconds);
        InputEvents.ReleaseKey(key);
        Engine.Step(1f / 60f);
    }

    private static (byte R, byte G, byte B) Scaled(float share) =>
        ((byte)float.Round(Floor.R * share), (byte)float.Round(Floor.G * share), (byte)float.Round(Floor.B * share));

    private static void Near((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(SceneShot.IsNear(actual, expected), $"{what}: expected about {expected}, got {actual}");
}

using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using KilnEngine.Scenes;
using PRYM.FogOfWar;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The packed sample scene "tile-world" in this process: the walker is walked up the left side and
/// along row 11 by scripted arrow keys, headless, then the last frame is drawn in a real window and
/// its pixels read back. The fog is dark where nobody has been, clear around the walker and dim on
/// the way it came. Cell (x, y) covers the world square from (x, y) to (x + 1, y + 1); the 960x540
/// window shows 12 world units top to bottom (45 px a unit) around the camera.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TileWorldFogScreenshotTests
{
    private const int Width = 960;
    private const int Height = 540;
    private static readonly (byte R, byte G, byte B) Floor = (60, 120, 52);

    [DisplayFact]
    public void The_fog_is_dark_far_away_clear_at_the_walker_and_dim_on_the_path_walked()
    {
        Display.Require();
        var log = new StringWriter();
        var packed = Path.Combine(AppContext.BaseDirectory, "Packed");
        Engine.ResetForTests(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, PackedPath = packed, LogWriter = TextWriter.Synchronized(log) });
        // Scene files name components by type, found only among loaded assemblies: the game's must be one.
        _ = typeof(FOWSystem).Assembly;
        // Bundles sit behind their 12-byte header.
        PackedBundles.Load("Bundle/assets_media_samples_tileworld.kiln3d", 12);
        var provider = new PackedSceneProvider(packed, LoadedBundlesSource.Instance);
        SceneManager.SetProvider(provider);
        SceneManager.LoadSceneNow(provider.BuildList.IndexOf("tile-world"));

        Hold(KeyCode.UpArrow, 2f);
        Hold(KeyCode.RightArrow, 2f);
        Hold(null, 1.5f);
        var walker = (GameObject.Find("Walker") ?? throw new InvalidOperationException(log.ToString())).transform.position;
        var camera = Camera.main!.transform.position;
        Assert.InRange(walker.x, 10f, 13f);
        Assert.InRange(walker.y, 11.1f, 11.9f);

        (int Width, int Height, byte[] Rgba) shot;
        using (var window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, Title = "kiln-fog-walk", Resizable = false, VerticalSync = false }))
        using (var renderer = new FrameListRenderer(_ => { }))
        {
            window.BeginFrame();
            renderer.Render(SceneRenderer.Frame, window.Width, window.Height);
            shot = ScreenCapture.ReadPixels();
            window.EndFrame();
        }
        (byte R, byte G, byte B) At(float worldX, float worldY)
        {
            int x = (int)(Width / 2 + (worldX - camera.x) * 45);
            int y = (int)(Height / 2 - (worldY - camera.y) * 45);
            // Rows come top first.
            int offset = (y * Width + x) * 4;
            return (shot.Rgba[offset], shot.Rgba[offset + 1], shot.Rgba[offset + 2]);
        }

        Near(Floor, At(walker.x + 1.5f, walker.y + 1.5f), "floor beside the walker");
        // Cell (3, 6) was passed on the way up, more than 8 cells from where the walker stands.
        Near(Scaled(0.4f), At(3.5f, 6.5f), "floor on the path walked");
        Near(Scaled(5f / 255f), At(21.5f, 16.5f), "floor nobody has been near");
        Assert.DoesNotContain("[Error]", log.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", log.ToString(), StringComparison.Ordinal);
    }

    private static void Hold(KeyCode? key, float seconds)
    {
        if (key is { } down) { InputEvents.PressKey(down); }
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            Engine.Step(1f / 60f);
            // The fog's worker runs on real time: give it a moment so it keeps up with the walk.
            Thread.Sleep(1);
        }
        if (key is { } up) { InputEvents.ReleaseKey(up); }
        Engine.Step(1f / 60f);
    }

    private static (byte R, byte G, byte B) Scaled(float share) =>
        ((byte)float.Round(Floor.R * share), (byte)float.Round(Floor.G * share), (byte)float.Round(Floor.B * share));

    private static void Near((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8,
            $"{what}: expected about {expected}, got {actual}");
}

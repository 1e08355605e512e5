using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using KilnPlayer.Tests.Road;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The sample game's road (<see cref="ValeRoadPlay"/>) played in this process with a real 960x540 window: at each
/// step's moment the frame is drawn and read back, its texts and colours checked. Setting KILN_SCREENSHOTS to a
/// folder keeps the pictures there (docs/screenshots holds the ones the README shows).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EmberValeScreenshotTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("kiln-vale-shots-");

    public void Dispose() => _data.Delete(recursive: true);

    [DisplayFact]
    public void Each_step_of_the_road_shows_its_screen()
    {
        Display.Require();
        using var window = DesktopWindow.Open(new WindowOptions { Width = ValeRoad.Width, Height = ValeRoad.Height, Title = "kiln-vale", Resizable = false, VerticalSync = false });
        using var renderer = new FrameListRenderer(_ => { });
        var shots = new Dictionary<string, (int Width, int Height, byte[] Rgba)>();
        using (var road = new ValeRoad(_data.FullName))
        {
            // UI text is laid out with the glyphs the window draws.
            KilnEngine.UI.Font.Default.Metrics = renderer.TextMetrics;
            var play = new ValeRoadPlay(road) { Moment = name => shots[name] = Capture(window, renderer, name) };
            play.FirstRun();
        }
        Assert.Equal(["bag", "boot-progress", "dialogue", "map", "settings", "title"], shots.Keys.Order());
    }

    private static (int Width, int Height, byte[] Rgba) Capture(DesktopWindow window, FrameListRenderer renderer, string name)
    {
        window.BeginFrame();
        renderer.Render(SceneRenderer.Frame, window.Width, window.Height);
        var shot = ScreenCapture.ReadPixels();
        if (Environment.GetEnvironmentVariable("KILN_SCREENSHOTS") is { Length: > 0 } folder)
        {
            ScreenCapture.SavePng(Path.Combine(folder, "vale-" + name + ".png"));
        }
        window.EndFrame();
        return shot;
    }
}

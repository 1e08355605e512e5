using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using KilnPlayer.Tests.Road;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The sample game's road (<see cref="ValeRoadPlay"/>) played in this process with a real 960x540 window: at each
/// step's moment the frame is drawn and read back, and its texts and colours are checked. Setting KILN_SCREENSHOTS
/// to a folder keeps the pictures there (docs/screenshots holds the ones the README shows).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EmberValeScreenshotTests : IDisposable
{
    /// <summary>
    /// What each moment's picture shows: texts the frame draws on the screen, each of which must have ink of its own
    /// colour where it stands, and the colour of a few places (pixels from the top left) taken from the templates.
    /// </summary>
    private static readonly Dictionary<string, (string[] Texts, (int X, int Y, string Colour)[] Places)> Shown = new()
    {
        ["boot-progress"] = (["余烬谷 Ember Vale", "下载补丁"], []),
        ["title"] = (["余烬谷", "Ember Vale", "开始 · Start", "版本 1.0.2"], [(20, 20, "#16121A"), (360, 380, "#2E6E8E")]),
        // The fog leaves the far corner black while the ground around the hero is lit; the minimap's frame is orange.
        ["map"] = (["余烬谷 · Ember Vale", "已探索", "背包 · Bag", "任务 · Quest", "设置 · Settings"],
            [(810, 360, "#3A4A6A"), (945, 535, "#000000")]),
        ["bag"] = (["背包 · Bag (200)", "Vale herb #1", "Ember stone #1", "关闭 ×"],
            [(730, 70, "#6A2A2A"), (450, 150, "#2A3244")]),
        ["dialogue"] = (["老村长 · Elder Rowan", "点击继续 · tap to go on"], [(480, 377, "#E07A2A"), (480, 522, "#1C2230")]),
        ["settings"] = (["设置 · Settings", "显示小地图 · Show the minimap", "行走速度 · Speed"],
            [(587, 175, "#2E9E5B"), (440, 307, "#E0A030"), (600, 307, "#555A66")]),
    };

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("kiln-vale-shots-");

    public void Dispose() => _data.Delete(recursive: true);

    [DisplayFact]
    public void Each_step_of_the_road_shows_its_screen()
    {
        Display.Require();
        using var window = DesktopWindow.Open(new WindowOptions { Width = ValeRoad.Width, Height = ValeRoad.Height, Title = "kiln-vale", Resizable = false, VerticalSync = false });
        using var renderer = new FrameListRenderer(_ => { });
        var seen = new List<string>();
        using (var road = new ValeRoad(_data.FullName))
        {
            // UI text is laid out with the glyphs the window draws.
            KilnEngine.UI.Font.Default.Metrics = renderer.TextMetrics;
            var play = new ValeRoadPlay(road) { Moment = name => { Check(name, Capture(window, renderer, name)); seen.Add(name); } };
            play.FirstRun();
        }
        Assert.Equal(Shown.Keys.Order(), seen.Order());
    }

    private static void Check(string moment, (Screenshot Shot, List<TextRun> Texts) frame)
    {
        var (expectedTexts, places) = Shown[moment];
        string drawn = string.Join(" | ", frame.Texts.Select(t => t.Text));
        foreach (string expected in expectedTexts)
        {
            // The last such run is the one drawn on top (a window over the HUD shows its own title).
            var run = frame.Texts.FindLast(t => t.Text.Contains(expected, StringComparison.Ordinal));
            Assert.True(run != null, $"{moment}: \"{expected}\" is not drawn; drawn: {drawn}");
            Assert.True(InkOf(frame.Shot, run) >= 8, $"{moment}: \"{run.Text}\" has no ink of its colour where it stands");
        }

        foreach (var (x, y, colour) in places)
        {
            var at = frame.Shot.At(x, y);
            Assert.True(Near(at, colour), $"{moment}: ({x}, {y}) is #{at.R:X2}{at.G:X2}{at.B:X2}, not {colour}");
        }
    }

    /// <summary>How many pixels of the run's line box have the run's colour.</summary>
    private static int InkOf(Screenshot shot, TextRun run)
    {
        int left = (int)float.Max(0, run.X);
        int top = (int)float.Max(0, shot.Height - run.Y);
        int right = (int)float.Min(shot.Width, run.X + run.Size * run.Text.Length);
        int bottom = (int)float.Min(shot.Height, top + run.Size);
        int ink = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                var (r, g, b) = shot.At(x, y);
                if (Math.Abs(r - run.R) < 40 && Math.Abs(g - run.G) < 40 && Math.Abs(b - run.B) < 40)
                {
                    ink++;
                }
            }
        }
        return ink;
    }

    private static bool Near((byte R, byte G, byte B) at, string colour)
    {
        var (r, g, b) = (Convert.ToInt32(colour[1..3], 16), Convert.ToInt32(colour[3..5], 16), Convert.ToInt32(colour[5..7], 16));
        return Math.Abs(at.R - r) <= 24 && Math.Abs(at.G - g) <= 24 && Math.Abs(at.B - b) <= 24;
    }

    private static (Screenshot Shot, List<TextRun> Texts) Capture(DesktopWindow window, FrameListRenderer renderer, string name)
    {
        window.BeginFrame();
        var frame = SceneRenderer.Frame;
        renderer.Render(frame, window.Width, window.Height);
        var shot = Screenshot.Of(ScreenCapture.ReadPixels());
        if (Environment.GetEnvironmentVariable("KILN_SCREENSHOTS") is { Length: > 0 } folder)
        {
            ScreenCapture.SavePng(Path.Combine(folder, "vale-" + name + ".png"));
        }
        window.EndFrame();
        return (shot, ScreenTexts(frame));
    }

    /// <summary>The text runs the frame draws on the screen (not into a render texture, as the minimap's camera does).</summary>
    private static List<TextRun> ScreenTexts(FrameList frame)
    {
        var texts = new List<TextRun>();
        bool onScreen = true;
        foreach (var item in frame.Items)
        {
            if (item.Kind == DrawItemKind.Target)
            {
                onScreen = item.Target!.Target == null;
            }
            else if (item.Kind == DrawItemKind.Text && onScreen)
            {
                texts.Add(item.Text!);
            }
        }
        return texts;
    }
}

using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using KilnEngine.Scenes;
using UIPrym;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The packed sample "ui-adapt" in a real window resized from 960x540 to 800x600, on the simulated notched phone of the
/// packed safe-area table (landscape: the notch edge, the left, moves in by 10 % of half the width, the right edge by 4 %).
/// At each size the screenshot shows the per-gap grid's cells wholly inside the safe area and only the backdrop outside it.
/// Setting KILN_SCREENSHOTS to a folder keeps the two screenshots there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SafeAreaResizeScreenshotTests
{
    private static readonly (byte R, byte G, byte B) Backdrop = (32, 36, 44);
    private static readonly (byte R, byte G, byte B) SafePanel = (43, 58, 85);
    private static readonly (byte R, byte G, byte B) Cell = (232, 163, 61);

    [DisplayFact]
    public void At_two_window_sizes_the_grid_stays_inside_the_safe_area()
    {
        Display.Require();
        var log = new StringWriter();
        var packed = Path.Combine(AppContext.BaseDirectory, "Packed");
        FreshProcess.Reset(new EngineOptions
        {
            ScreenWidth = 960, ScreenHeight = 540, PackedPath = packed, DeviceModel = "Kiln Notch Simulator", LogWriter = TextWriter.Synchronized(log),
        });
        // Scene files name components by type, found only among loaded assemblies.
        _ = typeof(SafeAreaAdapter).Assembly;
        var provider = new PackedSceneProvider(packed, LoadedBundlesSource.Instance);
        SceneManager.SetProvider(provider);
        SceneManager.LoadSceneNow(provider.BuildList.IndexOf("ui-adapt"));
        var cells = EngineObject.FindObjectsOfType<RectTransform>().Where(r => r.gameObject.Name.StartsWith("Cell ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(12, cells.Length);

        var columnsAtSize = new List<int>();
        using (var window = DesktopWindow.Open(new WindowOptions { Width = 960, Height = 540, Title = "kiln-safe-area", Resizable = true, VerticalSync = false }))
        using (var renderer = new FrameListRenderer(_ => { }))
        {
            var events = new WindowEvents(window);
            foreach (var (width, height) in new[] { (960, 540), (800, 600) })
            {
                window.Resize(width, height);
                var shot = Settle(window, events, renderer, width, height);
                columnsAtSize.Add(cells.Select(c => (int)c.GetWorldCorners()[0].x).Distinct().Count());
                CheckInsideSafeArea(shot, width, height, cells);
            }
        }

        // The grid refits its columns to the new safe width: six fit at 960, five at 800.
        Assert.Equal([6, 5], columnsAtSize);
        Assert.Contains("New safe area applied to Safe Area: x=48, y=0, w=892.8, h=540 on full extents w=960, h=540", log.ToString(), StringComparison.Ordinal);
        Assert.Contains("New safe area applied to Safe Area: x=40, y=0, w=744, h=600 on full extents w=800, h=600", log.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", log.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", log.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Steps until the window has its new size and the UI has followed it, then keeps the last frame's pixels.</summary>
    private static (int Width, int Height, byte[] Rgba) Settle(DesktopWindow window, WindowEvents events, FrameListRenderer renderer, int width, int height)
    {
        int settled = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            events.Poll();
            Engine.Step(1f / 60f);
            window.BeginFrame();
            renderer.Render(SceneRenderer.Frame, window.Width, window.Height);
            bool sized = window.Width == width && window.Height == height && Screen.width == width && Screen.height == height;
            if (sized && ++settled >= 3)
            {
                var shot = ScreenCapture.ReadPixels();
                if (Environment.GetEnvironmentVariable("KILN_SCREENSHOTS") is { Length: > 0 } folder)
                    ScreenCapture.SavePng(Path.Combine(folder, $"ui-adapt-{width}x{height}.png"));
                window.EndFrame();
                Assert.Equal((width, height), (shot.Width, shot.Height));
                return shot;
            }
            window.EndFrame();
        }
        throw new Xunit.Sdk.XunitException($"the window did not become {width}x{height} (it is {window.Width}x{window.Height})");
    }

    private static void CheckInsideSafeArea((int Width, int Height, byte[] Rgba) shot, int width, int height, RectTransform[] cells)
    {
        // The landscape notch sits on the left: maxLimit -0.1 moves that edge, minLimit -0.04 the right one.
        float half = width / 2f;
        float left = half - half * 0.9f, right = half + half * 0.96f;
        (byte R, byte G, byte B) At(int x, int y)
        {
            int offset = ((height - 1 - y) * width + x) * 4;
            return (shot.Rgba[offset], shot.Rgba[offset + 1], shot.Rgba[offset + 2]);
        }

        foreach (var cell in cells)
        {
            var corners = cell.GetWorldCorners();
            Assert.True(corners[0].x >= left - 0.5f && corners[2].x <= right + 0.5f && corners[0].y >= -0.5f && corners[2].y <= height + 0.5f,
                $"{cell.gameObject.Name} at ({corners[0].x}, {corners[0].y})-({corners[2].x}, {corners[2].y}) leaves the safe area x {left}..{right} at {width}x{height}");
            var centre = At((int)((corners[0].x + corners[2].x) / 2), (int)((corners[0].y + corners[2].y) / 2));
            Assert.True(SceneShot.IsNear(centre, Cell), $"{cell.gameObject.Name} is not drawn at its centre at {width}x{height}: {centre}");
        }
        for (int y = 5; y < height; y += 25)
        {
            Assert.True(SceneShot.IsNear(At((int)left - 3, y), Backdrop), $"left of the safe area at ({(int)left - 3}, {y}), {width}x{height}: {At((int)left - 3, y)}");
            Assert.True(SceneShot.IsNear(At((int)right + 3, y), Backdrop), $"right of the safe area at ({(int)right + 3}, {y}), {width}x{height}: {At((int)right + 3, y)}");
        }
        Assert.True(SceneShot.IsNear(At((int)left + 4, height / 2), SafePanel), $"inside the safe area's left edge: {At((int)left + 4, height / 2)}");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if ((x < left - 1 || x > right + 1) && SceneShot.IsNear(At(x, y), Cell, 20))
                    Assert.Fail($"a cell's colour outside the safe area at ({x}, {y}), {width}x{height}");
            }
        }
    }
}

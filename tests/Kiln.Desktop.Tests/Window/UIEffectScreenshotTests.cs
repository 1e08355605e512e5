using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using KilnEngine.Scenes;
using UIPrym;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The packed sample "ui-effects" drawn in a real 960x540 window: a white text with a red inner and a yellow outer
/// outline (the outline program), and a light panel with a soft black shadow offset to the lower right (the copy
/// program of the soft shadow), and a small simple tile drawn over its shadow by the expand program. KILN_SCREENSHOTS names a folder to keep the screenshot in.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UIEffectScreenshotTests
{
    private const int Width = 960;
    private const int Height = 540;
    private static readonly (byte R, byte G, byte B) Backdrop = (30, 36, 48);
    private static readonly (byte R, byte G, byte B) Panel = (216, 222, 233);

    [DisplayFact]
    public void The_outline_and_the_soft_shadow_are_drawn_by_their_programs()
    {
        Display.Require();
        var log = new StringWriter();
        var packed = Path.Combine(AppContext.BaseDirectory, "Packed");
        FreshProcess.Reset(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, PackedPath = packed, LogWriter = TextWriter.Synchronized(log) });
        _ = typeof(UIShadow).Assembly;
        var provider = new PackedSceneProvider(packed, LoadedBundlesSource.Instance);
        SceneManager.SetProvider(provider);
        SceneManager.LoadSceneNow(provider.BuildList.IndexOf("ui-effects"));

        var warnings = new List<string>();
        (int Width, int Height, byte[] Rgba) shot;
        using (var window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, Title = "kiln-ui-effects", Resizable = false, VerticalSync = false }))
        using (var renderer = new FrameListRenderer(warnings.Add))
        {
            KilnEngine.UI.Font.Default = new KilnEngine.UI.Font("system", renderer.TextMetrics);
            shot = default;
            for (int frame = 0; frame < 6; frame++)
            {
                Engine.Step(1f / 60f);
                window.BeginFrame();
                renderer.Render(SceneRenderer.Frame, window.Width, window.Height);
                if (frame == 5)
                {
                    shot = ScreenCapture.ReadPixels();
                    if (Environment.GetEnvironmentVariable("KILN_SCREENSHOTS") is { Length: > 0 } folder)
                        ScreenCapture.SavePng(Path.Combine(folder, "ui-effects.png"));
                }
                window.EndFrame();
            }
        }
        var frameShot = shot;
        Assert.NotNull(frameShot.Rgba);
        (byte R, byte G, byte B) At(int x, int y)
        {
            int offset = ((Height - 1 - y) * Width + x) * 4;
            return (frameShot.Rgba[offset], frameShot.Rgba[offset + 1], frameShot.Rgba[offset + 2]);
        }
        int Count(int left, int bottom, int right, int top, Func<(byte R, byte G, byte B), bool> test)
        {
            int n = 0;
            for (int y = bottom; y < top; y++)
                for (int x = left; x < right; x++)
                    if (test(At(x, y))) n++;
            return n;
        }

        // The text's box: 420x90 centred at (288, 270).
        int red = Count(78, 225, 498, 315, c => c.R > 170 && c.G < 90 && c.B < 90);
        int yellow = Count(78, 225, 498, 315, c => c.R > 200 && c.G > 160 && c.B < 110);
        int white = Count(78, 225, 498, 315, c => c.R > 220 && c.G > 220 && c.B > 220);
        Assert.True(red > 300, $"{red} pixels of the red inner outline");
        Assert.True(yellow > 300, $"{yellow} pixels of the yellow outer outline");
        Assert.True(white > 300, $"{white} pixels of the white text");

        // The panel: 320x200 centred at (691.2, 270): x 531..851, y 170..370; its shadow lies 14 right and 14 down.
        Assert.True(SceneShot.IsNear(At(690, 270), Panel), $"panel at its centre: {At(690, 270)}");
        var right = At(858, 250);
        var below = At(700, 163);
        Assert.True(right.R < Backdrop.R - 10 && below.R < Backdrop.R - 10, $"the shadow darkens the backdrop right of ({right}) and below ({below}) the panel");
        var fading = At(868, 250);
        Assert.True(fading.R >= right.R, $"the shadow's soft edge fades outwards: {right} then {fading}");
        Assert.True(SceneShot.IsNear(At(700, 380), Backdrop), $"no shadow above the panel, against its offset: {At(700, 380)}");
        Assert.True(SceneShot.IsNear(At(900, 250), Backdrop), $"the backdrop past the shadow: {At(900, 250)}");

        // The small tile is a simple image: the expand program draws it, enlarged, over its own shadow.
        Assert.True(SceneShot.IsNear(At(288, 108), (127, 179, 230)), $"the simple tile at its centre: {At(288, 108)}");
        var tileShadow = At(351, 100);
        Assert.True(tileShadow.R + tileShadow.G + tileShadow.B < Backdrop.R + Backdrop.G + Backdrop.B - 10, $"the tile's shadow right of it: {tileShadow}");

        Assert.Empty(warnings);
        Assert.DoesNotContain("[Error]", log.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", log.ToString(), StringComparison.Ordinal);
    }
}

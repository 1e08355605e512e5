namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Runs the player on the packed UI gallery (game/samples/UIGallery.scene.json) in a real window and checks
/// the screenshot's pixels. The window is 960x540 and the gallery's reference resolution 1280x720, so one UI
/// unit is 0.75 px; the places below (screenshot pixels, y down) follow from the scene's rects.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryScreenshotTests
{
    private static readonly (byte R, byte G, byte B) Background = (32, 36, 44);
    private static readonly (byte R, byte G, byte B) ListBackground = (27, 30, 36);

    [DisplayFact]
    public void The_gallery_draws_its_controls_its_list_inside_the_viewport_and_Chinese_glyphs()
    {
        var shot = SceneShot.Capture(
            ["--scene", "UIGallery", "--frames", "3"],
            (output, _) => Assert.DoesNotContain("No font with Chinese glyphs", output, StringComparison.Ordinal));
        Assert.Equal((960, 540), (shot.Width, shot.Height));

        SceneShot.AssertColor(shot, 150, 450, Background, "canvas background");
        SceneShot.AssertColor(shot, 60, 90, (58, 110, 165), "button");
        SceneShot.AssertColor(shot, 48, 140, (46, 158, 91), "toggle's check (on)");
        SceneShot.AssertColor(shot, 40, 250, (106, 76, 147), "effects row");
        SceneShot.AssertColor(shot, 330, 294, (58, 63, 74), "drop-down");
        AssertSliderAtSixTenths(shot);
        AssertListInsideViewport(shot);
        Assert.True(shot.InkMask(40, 285, 80, 18).Cast<bool>().Count(ink => ink) > 30, "The drop-down shows no caption.");
        AssertChineseGlyphs(shot);
    }

    /// <summary>The fill runs from the track's left end (x 36) to the handle, whose centre is 0.6 of the way to 338.</summary>
    private static void AssertSliderAtSixTenths(Screenshot shot)
    {
        const int y = 174;
        SceneShot.AssertColor(shot, 40, y, (224, 160, 48), "slider fill");
        SceneShot.AssertColor(shot, 330, y, (85, 90, 102), "slider track");
        var handle = Enumerable.Range(36, 303).Where(x => shot.At(x, y) == (255, 255, 255)).ToArray();
        Assert.NotEmpty(handle);
        float centre = (handle[0] + handle[^1]) / 2f;
        Assert.InRange(centre, 36 + 0.6f * 302 - 3, 36 + 0.6f * 302 + 3);
    }

    /// <summary>
    /// The list's viewport spans y 75..389: rows of alternating colours fill it, and neither a row nor its
    /// label is drawn below it, though the hundred rows go on far further.
    /// </summary>
    private static void AssertListInsideViewport(Screenshot shot)
    {
        var bands = new List<(byte, byte, byte)>();
        for (int y = 81; y < 390; y++)
        {
            var c = shot.At(625, y);
            if (c != ListBackground && (bands.Count == 0 || bands[^1] != c)) { bands.Add(c); }
        }
        Assert.True(bands.Count == 7, $"Expected 7 rows in the viewport, found {bands.Count}.");
        Assert.Equal(2, bands.Distinct().Count());
        for (int y = 390; y < 420; y++)
        {
            for (int x = 615; x < 930; x++)
            {
                Assert.True(shot.At(x, y) == Background, $"The list draws at ({x}, {y}), below its viewport: {shot.At(x, y)}.");
            }
        }
    }

    /// <summary>
    /// The paragraph's first line, "界面文字按真实字体的字宽换行与对齐：", 15 px high at (369, 124). A missing glyph
    /// draws one box (or '?') for every character; real glyphs have shapes of their own.
    /// </summary>
    private static void AssertChineseGlyphs(Screenshot shot)
    {
        const int left = 366;
        const int top = 120;
        const int width = 224;
        const int height = 18;
        bool[,] ink = shot.InkMask(left, top, width, height);
        var shapes = new List<string>();
        int start = -1;
        for (int x = 0; x <= width; x++)
        {
            bool any = x < width && Enumerable.Range(0, height).Any(y => ink[x, y]);
            if (any && start < 0) { start = x; }
            else if (!any && start >= 0)
            {
                shapes.Add(string.Concat(Enumerable.Range(start, x - start)
                    .SelectMany(column => Enumerable.Range(0, height).Select(y => ink[column, y] ? '#' : '.'))));
                start = -1;
            }
        }
        Assert.True(shapes.Count >= 14, $"Expected the glyphs of a line of Chinese, found {shapes.Count} ink blobs.");
        Assert.True(shapes.Distinct().Count() >= shapes.Count - 1,
            $"Only {shapes.Distinct().Count()} of {shapes.Count} characters differ in shape: drawn as boxes, not glyphs?");
    }
}

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Runs the player in a real window (under Xvfb on CI) on the packed sample scene "sprites"
/// (game/samples/sprites), saves a screenshot and checks its pixels. The scene is 960x540 with an orthographic camera of 100 px per world
/// unit centred on the origin; the places below follow from the scene's world positions.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SampleSceneScreenshotTests
{
    private static readonly (byte R, byte G, byte B) Background = (24, 24, 40);

    [DisplayFact]
    public void The_sample_scene_draws_its_sprites_in_sorting_order_and_its_text_with_real_glyphs()
    {
        var shot = SceneShot.Capture(
            ["--scene", "sprites", "--frames", "3"],
            (output, _) => Assert.DoesNotContain("No font with Chinese glyphs", output, StringComparison.Ordinal));
        Assert.Equal((960, 540), (shot.Width, shot.Height));

        SceneShot.AssertColor(shot, 180, 170, (220, 40, 40), "red sprite");
        SceneShot.AssertColor(shot, 480, 170, (40, 200, 80), "white sprite tinted green");
        SceneShot.AssertColor(shot, 760, 190, (40, 80, 220), "blue sprite over the magenta one (order 0 over -1)");
        SceneShot.AssertColor(shot, 800, 150, (240, 210, 40), "yellow sprite over the blue one (order 1 over 0)");
        SceneShot.AssertColor(shot, 700, 250, (200, 40, 200), "magenta sprite where nothing covers it");
        SceneShot.AssertColor(shot, 480, 480, Background, "camera background");

        AssertChineseGlyphs(shot);
    }

    /// <summary>
    /// The text line "中文 Kiln 引擎 Hello" starts at (40, 330), 48 px high. A missing glyph
    /// draws the same box (or '?') for every character, so the first two ink blobs, 中 and 文,
    /// must be glyph-sized and differ in shape.
    /// </summary>
    private static void AssertChineseGlyphs(Screenshot shot)
    {
        const int left = 30;
        const int top = 322;
        const int width = 600;
        const int height = 64;
        bool[,] ink = shot.InkMask(left, top, width, height);
        var blobs = InkBlobs(ink, width, height);
        Assert.True(blobs.Count >= 8, $"Expected the glyphs of a line of text in the text band, found {blobs.Count} ink blobs.");

        var (firstStart, firstEnd) = blobs[0];
        var (secondStart, secondEnd) = blobs[1];
        foreach (var (start, end) in new[] { blobs[0], blobs[1] })
        {
            Assert.InRange(end - start, 25, 60);
        }
        int cell = Math.Max(firstEnd - firstStart, secondEnd - secondStart);
        int differing = 0;
        int inked = 0;
        for (int x = 0; x < cell; x++)
        {
            for (int y = 0; y < height; y++)
            {
                bool a = firstStart + x < width && ink[firstStart + x, y];
                bool b = secondStart + x < width && ink[secondStart + x, y];
                if (a || b) { inked++; }
                if (a != b) { differing++; }
            }
        }
        Assert.True(inked > 150, $"The first two characters have almost no ink ({inked} pixels).");
        double difference = (double)differing / inked;
        Assert.True(difference > 0.3,
            $"The first two Chinese characters look alike ({difference:P0} of their ink differs): drawn as boxes, not glyphs?");
    }

    /// <summary>Runs of columns that hold ink, left to right.</summary>
    private static List<(int Start, int End)> InkBlobs(bool[,] ink, int width, int height)
    {
        var blobs = new List<(int, int)>();
        int start = -1;
        for (int x = 0; x <= width; x++)
        {
            bool any = false;
            for (int y = 0; x < width && y < height && !any; y++)
            {
                any = ink[x, y];
            }
            if (any && start < 0) { start = x; }
            else if (!any && start >= 0)
            {
                blobs.Add((start, x));
                start = -1;
            }
        }
        return blobs;
    }
}

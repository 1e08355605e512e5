/*
 * Renders small canvases into a real window and checks where white ink appears in the captured
 * pixels. Each test passes Draw a callback that fills the canvas; Draw resets the engine, runs the
 * callback, steps and renders one frame, and returns the pixels after checking that the renderer
 * gave no warnings. InkColumns then turns a horizontal band of that capture into a column range.
 * Label positions are in canvas units, so a test that scales its canvas must scale its bands and
 * expected edges too.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// UI text laid out in this process and drawn in a real window, checked by its pixels: aligned lines end where
/// their rects say (the layout measures with the drawn fonts), and a mask cuts the text it partly covers.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UITextWindowTests
{
    private const int Width = 480;
    private const int Height = 160;
    private const int Left = 40;
    private const int Right = 440;

    /// <summary>Scaled canvases draw runs at a size other than the one they were laid out at.</summary>
    [DisplayTheory]
    [InlineData(1f, FontStyle.Normal)]
    [InlineData(0.75f, FontStyle.Normal)]
    [InlineData(0.75f, FontStyle.Bold)]
    public void Aligned_lines_of_Latin_and_Chinese_end_where_their_rect_says(float scale, FontStyle style)
    {
        var shot = Draw(canvas =>
        {
            // The scale is set inside the callback, so it is in place before Draw steps the
            // engine.
            canvas.gameObject.AddComponent<CanvasScaler>().scaleFactor = scale;
            Label(canvas, "Hello 窑炉 engine 引擎", TextAnchor.MiddleRight, bottom: 90).fontStyle = style;
            Label(canvas, "中文 centred text 居中", TextAnchor.MiddleCenter, bottom: 10).fontStyle = style;
        });

        // At scale 0.75 the right edge moves from 440 to 330, and the band 90 to 150 becomes 67 to
        // 112 after truncation.
        float right = Right * scale;
        var (rightStart, rightEnd) = InkColumns(shot, (int)(90 * scale), (int)(150 * scale));
        // The upper bound has half a pixel of slack; at scale 0.75 whole-number ends from 327 to
        // 330 pass.
        Assert.True(rightEnd <= right + 0.5f && rightEnd >= right - 3,
            $"The right-aligned line's ink ends at x = {rightEnd}, not at its rect's right edge {right}.");
        Assert.True(rightEnd - rightStart > 150 * scale, $"The right-aligned line is only {rightEnd - rightStart} px wide.");

        var (centredStart, centredEnd) = InkColumns(shot, (int)(10 * scale), (int)(70 * scale));
        float middle = (centredStart + centredEnd) / 2f;
        // The centre is 240 at scale 1 and 180 at scale 0.75.
        float centre = (Left + Right) / 2f * scale;
        Assert.True(Math.Abs(middle - centre) <= 2,
            $"The centred line's ink spans x = {centredStart}..{centredEnd}, centred on {middle}, not on {centre}.");
    }

    /// <summary>
    /// The mask covers y 80 to 160. The label's rect spans y 30 to 90 in the window, so its
    /// top-aligned line starts at 90 and runs down across the mask's edge at 80.
    /// </summary>
    [DisplayFact]
    public void A_mask_cuts_a_line_it_partly_covers_at_its_edge()
    {
        const int maskBottom = 80;
        var shot = Draw(canvas =>
        {
            var mask = new GameObject("Mask", typeof(RectTransform), typeof(RectMask2D));
            var rect = (RectTransform)mask.transform;
            rect.SetParent(canvas, false);
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
            rect.anchoredPosition = new Vector2(0, maskBottom);
            rect.sizeDelta = new Vector2(Width, Height - maskBottom);
            // A 24 px line whose lower 14 px hang below the mask.
            Label(mask.transform, "中文 Hello 引擎", TextAnchor.UpperLeft, bottom: -50);
        });

        // The result is dropped on purpose: the call fails if no ink lies just above the edge.
        // Without it, a blank window would pass the next check.
        InkColumns(shot, maskBottom, maskBottom + 10);
        Assert.Equal((-1, -1), InkColumns(shot, 0, maskBottom, required: false));
    }

    /// <summary>
    /// The callback receives the canvas transform and runs before the only engine step, so whatever
    /// it sets on the labels, even after Label returns, counts for the drawn frame.
    /// </summary>
    private static (int Width, int Height, byte[] Rgba) Draw(Action<Transform> build)
    {
        Display.Require();
        FreshProcess.Reset(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
        var warnings = new List<string>();
        (int Width, int Height, byte[] Rgba) shot;
        using (var window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, Title = "kiln-test", Resizable = false, VerticalSync = false }))
        using (var renderer = new FrameListRenderer(warnings.Add))
        {
            // The metrics must be set before the text is laid out, so that line widths are
            // measured with the fonts the renderer draws.
            Font.Default.Metrics = renderer.TextMetrics;
            build(new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform);
            Engine.Step(0.02f);
            window.BeginFrame();
            renderer.Render(SceneRenderer.Frame, window.Width, window.Height);
            shot = ScreenCapture.ReadPixels();
            window.EndFrame();
        }
        // Checked after the using block, so warnings raised while the renderer is disposed count
        // as well.
        Assert.Empty(warnings);
        return shot;
    }

    /// <summary>A white 24 px label in a 400x60 rect at (<see cref="Left"/>, bottom) of its parent.</summary>
    private static KilnEngine.UI.Text Label(Transform parent, string text, TextAnchor alignment, int bottom)
    {
        var go = new GameObject(text, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, false);
        // Zero anchors and pivot make anchoredPosition the lower-left corner relative to the
        // parent's, so a negative bottom hangs the label below its parent.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.anchoredPosition = new Vector2(Left, bottom);
        rect.sizeDelta = new Vector2(Right - Left, 60);
        var label = go.AddComponent<KilnEngine.UI.Text>();
        label.text = text;
        label.fontSize = 24;
        label.color = Color.white;
        label.alignment = alignment;
        return label;
    }

    /// <summary>The first and one past the last column with white ink between two heights (y up); (-1, -1) for none.</summary>
    private static (int Start, int End) InkColumns((int Width, int Height, byte[] Rgba) shot, int yFrom, int yTo, bool required = true)
    {
        int start = -1;
        int end = -1;
        for (int x = 0; x < shot.Width; x++)
        {
            for (int y = yFrom; y < yTo; y++)
            {
                // Flips y, because the captured rows run from top to bottom; each pixel takes four
                // bytes.
                int offset = ((shot.Height - 1 - y) * shot.Width + x) * 4;
                if (shot.Rgba[offset] > 100 && shot.Rgba[offset + 1] > 100 && shot.Rgba[offset + 2] > 100)
                {
                    // Columns are scanned left to right, so start is set once while end moves on
                    // with each inked column. Gaps between glyphs do not end the range.
                    if (start < 0) { start = x; }
                    end = x + 1;
                    break;
                }
            }
        }
        // With required false an empty band is a valid answer and returns (-1, -1).
        Assert.True(start >= 0 || !required, $"No text was drawn between y = {yFrom} and {yTo}.");
        return (start, end);
    }
}

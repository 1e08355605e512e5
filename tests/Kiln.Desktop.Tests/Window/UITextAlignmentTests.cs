/*
 * Draws two labels in a single frame, reads the window's pixels back and judges the alignment by
 * the ink alone, not by any layout value. The test method builds the scene through Label, steps
 * the engine once, renders and captures, then has InkColumns scan the horizontal band of each
 * label. The bands rely on the labels' 60-unit height and must change with it.
 */
using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// UI text laid out in this process and drawn in a real window: with the drawn fonts' metrics a right-aligned
/// line ends at its rect's right edge and a centred one sits on its rect's centre, Chinese and Latin alike.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UITextAlignmentTests
{
    private const int Width = 480;
    private const int Height = 160;
    /// <summary>
    /// Left and Right are the edges of both label rects, and the assertions compare ink columns
    /// with them directly, as window pixels.
    /// </summary>
    private const int Left = 40;
    private const int Right = 440;

    [DisplayFact]
    public void Aligned_lines_of_Latin_and_Chinese_end_where_their_rect_says()
    {
        Display.Require();
        Engine.ResetForTests(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
        var warnings = new List<string>();
        (int Width, int Height, byte[] Rgba) shot;
        using (var window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, Title = "kiln-test", Resizable = false, VerticalSync = false }))
        using (var renderer = new FrameListRenderer(warnings.Add))
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
            Label(canvas, "Hello 窑炉 engine 引擎", TextAnchor.MiddleRight, bottom: 90);
            Label(canvas, "中文 centred text 居中", TextAnchor.MiddleCenter, bottom: 10);
            Engine.Step(0.02f);
            window.BeginFrame();
            renderer.Render(SceneRenderer.Frame, window.Width, window.Height);
            // The pixels are read after Render and before EndFrame, so they belong to the frame
            // just drawn.
            shot = ScreenCapture.ReadPixels();
            window.EndFrame();
        }
        Assert.Empty(warnings);

        var (rightStart, rightEnd) = InkColumns(shot, 90, 150);
        // The end is exclusive: 440 means the last inked column is 439. Ends from 437 to 440 pass,
        // which leaves room for blank space beside the last glyph.
        Assert.True(rightEnd <= Right && rightEnd >= Right - 3,
            $"The right-aligned line's ink ends at x = {rightEnd}, not at its rect's right edge {Right}.");
        // Without a minimum width, a single glyph at the right edge would pass.
        Assert.True(rightEnd - rightStart > 150, $"The right-aligned line is only {rightEnd - rightStart} px wide.");

        var (centredStart, centredEnd) = InkColumns(shot, 10, 70);
        // Ink in columns 100 to 379 gives (100 + 380) / 2 = 240, the rect's centre.
        float middle = (centredStart + centredEnd) / 2f;
        Assert.True(Math.Abs(middle - (Left + Right) / 2f) <= 2,
            $"The centred line's ink spans x = {centredStart}..{centredEnd}, centred on {middle}, not on {(Left + Right) / 2}.");
    }

    private static void Label(Transform canvas, string text, TextAnchor alignment, int bottom)
    {
        var go = new GameObject(text, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(canvas, false);
        // With anchors and pivot at zero, anchoredPosition is the rect's lower-left corner and
        // sizeDelta its full size, so bottom 90 covers y 90 to 150.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.anchoredPosition = new Vector2(Left, bottom);
        rect.sizeDelta = new Vector2(Right - Left, 60);
        var label = go.AddComponent<KilnEngine.UI.Text>();
        label.text = text;
        label.fontSize = 24;
        label.color = Color.white;
        label.alignment = alignment;
    }

    /// <summary>The first and one past the last column with white ink between two heights (y up).</summary>
    private static (int Start, int End) InkColumns((int Width, int Height, byte[] Rgba) shot, int yFrom, int yTo)
    {
        int start = -1;
        int end = -1;
        for (int x = 0; x < shot.Width; x++)
        {
            for (int y = yFrom; y < yTo; y++)
            {
                // The rows are stored top first while y counts upwards, so y = 0 reads row 159 of
                // 160.
                int offset = ((shot.Height - 1 - y) * shot.Width + x) * 4;
                if (shot.Rgba[offset] > 100 && shot.Rgba[offset + 1] > 100 && shot.Rgba[offset + 2] > 100)
                {
                    if (start < 0) { start = x; }
                    end = x + 1;
                    // One bright pixel is enough to count the column.
                    break;
                }
            }
        }
        Assert.True(start >= 0, $"No text was drawn between y = {yFrom} and {yTo}.");
        return (start, end);
    }
}

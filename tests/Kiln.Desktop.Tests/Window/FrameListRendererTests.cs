/*
 * Puts render targets, quads, meshes and text into one frame list, renders it once and checks
 * pixels chosen inside and just outside each shape. Items are drawn in list order, so the render
 * texture is filled before the window's pass uses it, and the small viewport comes last to show
 * that its clear stays within its bounds. Coordinates have y up; At converts them for the captured
 * image.
 */
using KilnEngine.Desktop;
using KilnEngine.Rendering;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Draws one hand-made frame list in a real window of this process and reads the pixels back.
/// One test only: the window's OpenGL context belongs to the thread that opened it.
/// </summary>
public sealed class FrameListRendererTests
{
    private const int Width = 320;
    private const int Height = 200;

    [DisplayFact]
    public void Render_textures_viewports_meshes_and_text_land_where_the_frame_list_says()
    {
        Display.Require();
        var frame = new FrameList();
        var minimap = new RenderTexture(64, 64);
        frame.SwitchTarget(new RenderTargetSwitch(minimap, new PixelRect(0, 0, 64, 64), ClearMode.SolidColor, 250, 220, 0, 255));
        // Red covers only the lower-left quarter of the yellow texture, so a flipped or mirrored
        // copy would change the two pixels checked later.
        Quad(frame, null, 0, 0, 32, 32, (230, 30, 30));
        frame.SwitchTarget(new RenderTargetSwitch(null, new PixelRect(0, 0, Width, Height), ClearMode.SolidColor, 10, 20, 30, 255));
        Quad(frame, minimap, 200, 100, 64, 64, (255, 255, 255));
        frame.AddMesh(null, new Material(Shader.UIDefault),
            [V(120, 10, 255, 0, 255), V(180, 10, 255, 0, 255), V(120, 70, 255, 0, 255)], [0, 1, 2]);
        // A textured mesh after untextured ones: the texture must survive the change of draw mode.
        var teal = new Texture2D(4, 4);
        teal.Fill(40, 200, 120, 255);
        teal.Apply();
        frame.AddMesh(teal, new Material(Shader.UIDefault),
            [V(20, 60, 255, 255, 255), V(90, 60, 255, 255, 255), V(20, 130, 255, 255, 255)], [0, 1, 2]);
        frame.AddText(new TextRun("中文", 10, 190, 32, 255, 255, 255, 255));
        // More one-pixel quads of one texture than a single draw batch holds.
        for (int y = 0; y < 180; y++)
        {
            for (int x = 270; x < 320; x++)
            {
                // The strip is 50 by 180, or 9000 quads; the checks at (270, 0) and (319, 179)
                // read the first and the last one, so a lost batch at either end shows.
                Quad(frame, null, x, y, 1, 1, (0, 0, (byte)(y < 90 ? 255 : 128)));
            }
        }
        // Clears just 100x50 of the window: (50, 25) turns green while (110, 25) must keep the
        // earlier background.
        frame.SwitchTarget(new RenderTargetSwitch(null, new PixelRect(0, 0, 100, 50), ClearMode.SolidColor, 0, 200, 0, 255));

        var warnings = new List<string>();
        (int Width, int Height, byte[] Rgba) shot;
        using (var window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, Title = "kiln-test", Resizable = false, VerticalSync = false }))
        using (var renderer = new FrameListRenderer(warnings.Add))
        {
            window.BeginFrame();
            renderer.Render(frame, window.Width, window.Height);
            // Read after Render and before EndFrame, while the frame is still open.
            shot = ScreenCapture.ReadPixels();
            window.EndFrame();
        }

        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        (byte, byte, byte) At(int x, int y)
        {
            int offset = ((Height - 1 - y) * Width + x) * 4;
            return (shot.Rgba[offset], shot.Rgba[offset + 1], shot.Rgba[offset + 2]);
        }

        Assert.Equal((0, 200, 0), At(50, 25));
        Assert.Equal((10, 20, 30), At(110, 25));
        // The render texture keeps its lower-left corner lower left when drawn.
        Assert.Equal((230, 30, 30), At(216, 116));
        // The texture is drawn at (200, 100) at its own size, so this is its texel (48, 48),
        // outside the red quarter; (216, 116) is texel (16, 16), inside it.
        Assert.Equal((250, 220, 0), At(248, 148));
        Assert.Equal((255, 0, 255), At(130, 20));
        Assert.Equal((40, 200, 120), At(30, 70));
        Assert.Equal((0, 0, 255), At(270, 0));
        Assert.Equal((0, 0, 128), At(319, 179));
        Assert.Equal((10, 20, 30), At(300, 185));
        // Beyond the first triangle's slanted edge: 55 right and 55 up from its corner, where the
        // two may add up to 60 at most.
        Assert.Equal((10, 20, 30), At(175, 65));
        int ink = 0;
        for (int y = 150; y < 190; y++)
        {
            for (int x = 10; x < 80; x++)
            {
                if (At(x, y).Item1 > 128) { ink++; }
            }
        }
        // The lower bound catches missing text; two solid 32x32 boxes would give 2048 pixels and
        // exceed the upper one.
        Assert.InRange(ink, 100, 2000);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// All texture coordinates are 0, which is enough because the one mesh texture is a single flat
    /// colour.
    /// </summary>
    private static FrameVertex V(float x, float y, byte r, byte g, byte b) => new(x, y, 0, 0, r, g, b, 255);

    private static void Quad(FrameList frame, Texture? texture, float x, float y, float w, float h, (byte R, byte G, byte B) c) =>
        frame.AddQuad(texture, null,
            new FrameVertex(x, y, 0, 0, c.R, c.G, c.B, 255), new FrameVertex(x + w, y, 1, 0, c.R, c.G, c.B, 255),
            new FrameVertex(x + w, y + h, 1, 1, c.R, c.G, c.B, 255), new FrameVertex(x, y + h, 0, 1, c.R, c.G, c.B, 255));
}

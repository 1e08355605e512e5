/*
 * Builds a single frame list of small quads, renders it once and compares a pixel inside each quad
 * with the colour the fog must leave there. The one-texel textures stand for a single fog state
 * each, so a quad is uniform and its centre is enough to judge it. The fog colours are black,
 * which makes each expected value a plain share of the background. Quads are placed with y up, and
 * the local At function turns the same coordinates into offsets in the captured bytes.
 */
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using Color = KilnEngine.Color;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Draws quads with the three fog programs over an orange background in a real window and reads
/// the pixels back: the map fog by visibility, explored level and fade, the camera fog's effect pass
/// (a 3x3 box blur of its input) and its output pass.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FogShaderTests
{
    private const int Width = 200;
    private const int Height = 100;
    private static readonly (byte R, byte G, byte B) Background = (200, 100, 60);

    [DisplayFact]
    public void The_fog_programs_shade_by_visibility_explored_level_and_fade()
    {
        Display.Require();
        var frame = new FrameList();
        frame.SwitchTarget(new RenderTargetSwitch(null, new PixelRect(0, 0, Width, Height), ClearMode.SolidColor, Background.R, Background.G, Background.B, 255));
        var shown = FogMaterial(blend: 1f);
        var previous = FogMaterial(blend: 0f);
        // Red and green carry the previous image's seen and explored levels, blue and alpha the
        // current ones; blend 1 shows the current pair and blend 0 the previous one.
        Quad(frame, Texel(0, 0, 0, 0), shown, 0, 0);        // never seen: the unexplored colour
        Quad(frame, Texel(0, 0, 0, 255), shown, 20, 0);     // explored, not seen now
        Quad(frame, Texel(0, 0, 255, 255), shown, 40, 0);   // seen now: clear
        Quad(frame, Texel(255, 255, 0, 0), previous, 60, 0); // the fade at 0 shows the previous image: seen
        Quad(frame, Texel(0, 255, 255, 0), previous, 80, 0); // previous image: explored, not seen

        // Only the centre texel is lit, so a 3x3 box around it takes in exactly one white sample
        // out of nine.
        var input = new Texture2D(3, 3) { filterMode = FilterMode.Point };
        input.SetPixelRgba(1, 1, 255, 255, 255, 255);
        input.Apply();
        var chain = new Material(Shader.FogOfWarEffectChain);
        // Holds the size of one texel, then the texture's width and height; both pairs must match
        // the 3x3 input or the blur samples the wrong places.
        chain.SetVector("_TextureSize", new KilnEngine.Vector4(1f / 3f, 1f / 3f, 3f, 3f));
        chain.SetVector("_CamRect", new KilnEngine.Vector4(0f, 0f, 10f, 10f));
        Quad(frame, input, chain, 0, 40, 30);

        var output = new Material(Shader.FogOfWarEffectOutput);
        // Alpha 0.8 of black leaves 0.2 of the background, (40, 20, 12), where the effect's red is
        // 0; red 255 leaves it untouched.
        output.SetColor("_FogColor", new Color(0f, 0f, 0f, 0.8f));
        Quad(frame, Texel(0, 0, 0, 255), output, 100, 40);
        Quad(frame, Texel(255, 0, 0, 255), output, 120, 40);

        var warnings = new List<string>();
        (int Width, int Height, byte[] Rgba) shot;
        // The renderer is declared after the window and so is disposed first, while the window is
        // still open.
        using (var window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, Title = "kiln-fog", Resizable = false, VerticalSync = false }))
        using (var renderer = new FrameListRenderer(warnings.Add))
        {
            window.BeginFrame();
            renderer.Render(frame, window.Width, window.Height);
            shot = ScreenCapture.ReadPixels();
            window.EndFrame();
        }
        (byte R, byte G, byte B) At(int x, int y)
        {
            // Captured rows run from the top, four bytes a pixel, while y here counts from the
            // bottom: At(10, 10) reads row 89, so its offset is (89 * 200 + 10) * 4 = 71240.
            int offset = ((Height - 1 - y) * Width + x) * 4;
            return (shot.Rgba[offset], shot.Rgba[offset + 1], shot.Rgba[offset + 2]);
        }

        Near(Scaled(5f / 255f), At(10, 10), "unexplored");
        Near(Scaled(55f / 255f), At(30, 10), "explored");
        Near(Background, At(50, 10), "visible");
        Near(Background, At(70, 10), "visible in the previous image");
        Near(Scaled(55f / 255f), At(90, 10), "explored in the previous image");
        // The middle of the quad samples the lit texel's eight neighbours and itself once: 255 / 9.
        var blurred = At(15, 55);
        // The quad is 30 pixels wide, 10 to a texel, so (15, 55) lies in the middle texel; 255 / 9
        // is about 28.
        Assert.InRange(blurred.R, 26, 30);
        Assert.InRange(blurred.G, 0, 21);
        Assert.Equal(0, blurred.B);
        Near(Scaled(0.2f), At(110, 50), "camera fog where nothing is seen");
        Near(Background, At(130, 50), "camera fog where the effect saw vision");
        Assert.Empty(warnings);
    }

    private static Material FogMaterial(float blend)
    {
        var material = new Material(Shader.FogOfWar);
        material.SetFloat("_BlendFactor", blend);
        // Alpha 250/255 leaves 5/255 of the background and alpha 200/255 leaves 55/255, the shares
        // the test passes to Scaled.
        material.SetColor("_Unexplored", new Color(0f, 0f, 0f, 250f / 255f));
        material.SetColor("_Explored", new Color(0f, 0f, 0f, 200f / 255f));
        return material;
    }

    private static Texture2D Texel(byte r, byte g, byte b, byte a)
    {
        var texture = new Texture2D(1, 1) { filterMode = FilterMode.Point };
        texture.SetPixelRgba(0, 0, r, g, b, a);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Gives the background seen through black fog; for a share of 55/255, (200, 100, 60) becomes
    /// (43, 22, 13).
    /// </summary>
    private static (byte R, byte G, byte B) Scaled(float share) =>
        ((byte)float.Round(Background.R * share), (byte)float.Round(Background.G * share), (byte)float.Round(Background.B * share));

    private static void Near((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// White vertices leave the texture's values untinted, and the corners go round from the lower
    /// left with v growing upwards.
    /// </summary>
    private static void Quad(FrameList frame, Texture texture, Material material, float x, float y, float size = 20) =>
        frame.AddQuad(texture, material,
            new FrameVertex(x, y, 0, 0, 255, 255, 255, 255), new FrameVertex(x + size, y, 1, 0, 255, 255, 255, 255),
            new FrameVertex(x + size, y + size, 1, 1, 255, 255, 255, 255), new FrameVertex(x, y + size, 0, 1, 255, 255, 255, 255));
}

/*
 * Checks the outline effect from two sides: the properties it writes to its material, and the
 * vertices it enlarges in the image's mesh. Most tests start from NewOutlined, which configures an
 * inactive element, activates it and runs two frames, so both material and mesh are settled before
 * the first assertion. Later changes reach the material through Refresh or through further frames,
 * and the tests rely on which of the two they use.
 */
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;
using PlainFramework.UI;
using UIPrym.Tests.Support;

namespace UIPrym.Tests.Effects;

/// <summary>A 100x50 image (pivot in the middle) showing a whole 32x16 texture, under the outline effect.</summary>
public sealed class UIOutlineTests : UIPrymTest
{
    [Fact]
    public void Starting_gives_the_element_an_outline_material_with_the_colours_widths_texture_size_and_keyword()
    {
        var (image, outline) = NewOutlined(width1: 3, width2: 2);

        var material = image.assignedMaterial!;
        Assert.Same(outline.OutlineMaterial, material);
        Assert.Equal(Shader.UIOutline, material.shader.name);
        Assert.Equal(new Vector4(32, 16, 1, 1), material.GetVector("_MainTexRatio"));
        Assert.Equal(new Color(1, 0, 0, 1), material.GetColor("_OutlineColorInside"));
        Assert.Equal(new Color(1, 1, 0, 1), material.GetColor("_OutlineColorOutside"));
        // The outer width is the sum of both settings, 3 + 2 = 5, while the inner one is the first
        // setting alone.
        Assert.Equal((3, 5), (material.GetInt("_OutlineWidthInside"), material.GetInt("_OutlineWidthOutside")));
        Assert.True(material.IsKeywordEnabled(UIOutline_PRYM.DoubleOutlineKeyword));
        Assert.Equal(AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2, image.canvas!.additionalShaderChannels);

        outline.OutlineWidth2 = 0;
        // Refresh carries the changed width to the material at once, with no frame run. The outer
        // width keeps its earlier 5 rather than dropping to 3, so only the keyword tells that the
        // second outline is off.
        outline.Refresh();
        Assert.False(material.IsKeywordEnabled(UIOutline_PRYM.DoubleOutlineKeyword));
        Assert.Equal(5, material.GetInt("_OutlineWidthOutside"));
    }

    [Fact]
    public void Every_triangle_grows_by_both_widths_its_uv_with_it_and_keeps_its_texture_rectangle()
    {
        var (image, _) = NewOutlined(width1: 3, width2: 2);

        var vertices = image.mesh.Vertices;

        Assert.Equal(6, vertices.Length);
        foreach (var v in vertices)
        {
            // With the pivot in the middle the edges lie at 50 and 25, and the widths 3 + 2 push
            // them to 55 and 30.
            Assert.Equal(55, float.Abs(v.position.x), 3);
            Assert.Equal(30, float.Abs(v.position.y), 3);
            // 1/100 of the texture per unit across, 1/50 up: five units past each edge.
            Assert.Equal(v.position.x > 0 ? 1.05f : -0.05f, v.uv0.x, 4);
            Assert.Equal(v.position.y > 0 ? 1.1f : -0.1f, v.uv0.y, 4);
            // The two channels hold the lower and upper corner of the sprite's texture rectangle,
            // here the whole texture. They must not grow with uv0, because they keep the bounds of
            // the sprite that the enlarged uv0 has left.
            Assert.Equal((new Vector4(0, 0, 0, 0), new Vector4(1, 1, 0, 0)), (v.uv1, v.uv2));
        }
    }

    [Fact]
    public void Without_widths_the_triangles_stay_but_still_carry_their_texture_rectangle()
    {
        var (image, _) = NewOutlined(width1: 0, width2: 0);

        Assert.All(image.mesh.Vertices, v =>
        {
            Assert.Equal((50f, 25f), (float.Abs(v.position.x), float.Abs(v.position.y)));
            Assert.Equal((new Vector4(0, 0, 0, 0), new Vector4(1, 1, 0, 0)), (v.uv1, v.uv2));
        });
    }

    [Fact]
    public void Disabling_zeroes_the_inner_width_and_takes_the_material_away_until_enabled_again()
    {
        var (image, outline) = NewOutlined(width1: 3, width2: 0);
        var material = outline.OutlineMaterial;

        // Disabling changes the public width itself to 0, so a caller reading it meanwhile doesn't
        // see the configured 3. Enabling brings back that 3 and the same material instance, and
        // the edge moves from 50 to 53 again.
        outline.enabled = false;
        Frame();
        Assert.Equal(0, outline.OutlineWidth1);
        Assert.Null(image.assignedMaterial);
        Assert.Equal(50, float.Abs(image.mesh.Vertices[0].position.x), 3);

        outline.enabled = true;
        Frame();
        Assert.Equal(3, outline.OutlineWidth1);
        Assert.Same(material, image.assignedMaterial);
        Assert.Equal(53, float.Abs(image.mesh.Vertices[0].position.x), 3);
    }

    [Fact]
    public void A_new_texture_size_reaches_the_material_in_the_frame_after_the_rebuild()
    {
        var (image, outline) = NewOutlined(width1: 1, width2: 0);

        image.sprite = Sprite.Create(new Texture2D(64, 8), new Rect(0, 0, 64, 8), new Vector2(0.5f, 0.5f));
        Frame();
        // The first frame rebuilds the mesh with the new sprite, but the material still holds the
        // old 32x16. Only the second frame brings 64x8, so a test that runs one frame reads the
        // previous size.
        Assert.Equal(new Vector4(32, 16, 1, 1), outline.OutlineMaterial!.GetVector("_MainTexRatio"));
        Frame();

        Assert.Equal(new Vector4(64, 8, 1, 1), outline.OutlineMaterial.GetVector("_MainTexRatio"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_texture_size_reaches_no_material_but_the_effect_s_own(bool withShader)
    {
        var canvas = NewCanvas();
        var rect = NewRect("image", canvas.transform, 100, 50);
        var image = Add<Image>(rect);
        image.sprite = Sprite.Create(new Texture2D(32, 16), new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f));
        var outline = Add<UIOutline_PRYM>(rect);
        if (withShader) outline.OutlineShader = Shader.Find(Shader.UIOutline);
        Frame();
        Frame();
        // Without a shader the element draws with the shared default; with one, a script may have given it another.
        var other = withShader ? new Material(Shader.UIDefault) : image.material!;
        // Replaces the effect's material on the element while the effect stays enabled, so the
        // size update finds a material it didn't create.
        if (withShader) image.material = other;

        image.sprite = Sprite.Create(new Texture2D(64, 8), new Rect(0, 0, 64, 8), new Vector2(0.5f, 0.5f));
        Frame();
        Frame();
        // Two frames cover the update that follows a rebuild, and Refresh covers the direct route.
        // Neither may write outline properties to the other material, which may be shared between
        // elements.
        outline.Refresh();

        Assert.False(other.HasProperty("_MainTexRatio"));
        Assert.False(other.HasProperty("_OutlineColorInside"));
        if (withShader) Assert.Equal(new Vector4(64, 8, 1, 1), outline.OutlineMaterial!.GetVector("_MainTexRatio"));
    }

    [Fact]
    public void Without_a_shader_it_warns_and_makes_no_material()
    {
        var log = new StringWriter();
        // Restarts the engine with a writer that captures the log. This has to come before the
        // canvas is made, since the objects must belong to the restarted engine.
        Kiln.Tests.Shared.FreshProcess.Reset(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600, LogWriter = log });
        var canvas = NewCanvas();
        var rect = NewRect("image", canvas.transform, 100, 50);
        var image = Add<Image>(rect);
        var outline = Add<UIOutline_PRYM>(rect);

        Frame();
        Frame();

        Assert.Contains(UIOutline_PRYM.OutlineShaderMissing, log.ToString(), StringComparison.Ordinal);
        Assert.Null(outline.OutlineMaterial);
        Assert.Null(image.assignedMaterial);
    }

    private (Image Image, UIOutline_PRYM Outline) NewOutlined(int width1, int width2)
    {
        var canvas = NewCanvas();
        var rect = NewRect("image", canvas.transform, 100, 50);
        // Kept inactive until the shader, colours and widths are set, so the effect starts with
        // its final values instead of starting without a shader.
        rect.gameObject.SetActive(false);
        var image = Add<Image>(rect);
        image.sprite = Sprite.Create(new Texture2D(32, 16), new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f));
        var outline = Add<UIOutline_PRYM>(rect);
        outline.OutlineShader = Shader.Find(Shader.UIOutline);
        outline.OutlineColor1 = new Color(1, 0, 0, 1);
        outline.OutlineColor2 = new Color(1, 1, 0, 1);
        outline.OutlineWidth1 = width1;
        outline.OutlineWidth2 = width2;
        rect.gameObject.SetActive(true);
        // The first frame builds the mesh, and the second lets the texture size reach the
        // material.
        Frame();
        Frame();
        return (image, outline);
    }
}

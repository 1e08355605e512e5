/*
 * Reads back what the soft shadow packs into vertex channels and which shader its material uses. A
 * sliced image takes the copy path, where six shadow vertices come before the six of the image; a
 * simple one takes the expand path, where the image's own six vertices are enlarged and carry the
 * shadow data. NewShadowed configures an inactive element, activates it and runs two frames. The
 * expected channel values are a contract with the shaders, so changing the packing means changing
 * both sides.
 */
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;
using UIPrym.Tests.Support;

namespace UIPrym.Tests.Effects;

/// <summary>A 100x50 image (pivot in the middle) under the soft shadow: simple sprites take the expand path, others the copy path.</summary>
public sealed class UIShadowTests : UIPrymTest
{
    [Fact]
    public void A_sliced_image_with_the_defaults_gets_an_unmoved_black_copy_under_each_vertex()
    {
        var (image, shadow) = NewShadowed(ImageType.Sliced);

        var vertices = image.mesh.Vertices;
        // Two triangles give 6 vertices, doubled to 12. The copies come first so that they draw
        // beneath, and copy i belongs to the image's vertex i + 6.
        Assert.Equal(12, vertices.Length);
        var canvas = image.canvas!.transform;
        var corners = image.rectTransform.GetWorldCorners().Select(c => canvas.InverseTransformPoint(c)).ToArray();
        // The rectangle is packed as left, right, bottom, top in canvas space, not as two corners.
        var inCanvas = new Vector4(corners.Min(c => c.x), corners.Max(c => c.x), corners.Min(c => c.y), corners.Max(c => c.y));
        for (int i = 0; i < 6; i++)
        {
            var copy = vertices[i];
            var own = vertices[i + 6];
            Assert.Equal(own.position, copy.position);
            Assert.Equal(new Color32(0, 0, 0, 255), copy.color);
            Assert.Equal(Vector3.zero, copy.normal);
            // This component is the reciprocal of the softness: a scopeValue of 2 gives 0.5 in the
            // next test, and the default softness gives infinity.
            Assert.Equal(float.PositiveInfinity, copy.uv1.x);
            Assert.Equal(new Vector3(50, 1, 1), new Vector3(copy.uv1.y, copy.uv1.z, copy.uv1.w));
            Assert.Equal(new Vector4(0, 0, 1, 1), copy.uv2);
            Assert.Equal(inCanvas, copy.uv3);
            Assert.Equal(Vector4.zero, own.uv1);
        }
        Assert.Equal(Shader.UISoftShadowCopy, image.assignedMaterial!.shader.name);
        Assert.Same(shadow.ShadowMaterial, image.assignedMaterial);
    }

    [Fact]
    public void The_copy_path_packs_offsets_reach_colour_softness_and_the_circle()
    {
        var (image, shadow) = NewShadowed(ImageType.Sliced, s =>
        {
            s.shadowColor = new Color(0.2f, 0.4f, 0.6f, 1);
            s.x_offset = 3;
            s.y_offset = -4;
            s.expandSize = 5;
            s.scopeValue = 2;
            s.alpha = 0.5f;
            s.roundedFactor = 0.7f;
            s.blurType = UIShadow.BlurType.CirCle;
        });

        var copy = image.mesh.Vertices[0];
        var own = image.mesh.Vertices[6];
        // Each vertex first moves outwards from the centre by expandSize, with its sign taken from
        // its side, and then by the offset. A vertex at (50, 25) lands at (50 + 5 + 3, 25 + 5 - 4)
        // = (58, 26).
        float dx = own.position.x > 0 ? 5 : -5, dy = own.position.y > 0 ? 5 : -5;
        Assert.Equal(new Vector3(own.position.x + dx + 3, own.position.y + dy - 4, 0), copy.position);
        Assert.Equal(new Vector3(0.2f, 0.4f, 0.6f), copy.normal);
        // The colour is stored twice: as floats in the normal and as bytes here, 0.2 * 255 = 51,
        // 0.4 * 255 = 102 and 0.6 * 255 = 153.
        Assert.Equal(new Color32(51, 102, 153, 255), copy.color);
        // The softness 2 shows up twice, as 1 / 2 = 0.5 and as 50 - 2 = 48.
        Assert.Equal(new Vector4(0.5f, 48, 0, 1), copy.uv1);
        Assert.Equal(new Vector4(0, 0, 0.5f, 0.7f), copy.uv2);
        // The circle leaves this channel zero, where the default blur type stores the canvas
        // rectangle.
        Assert.Equal(new Vector4(0, 0, 0, 0), copy.uv3);
        Assert.Equal(own.uv0, copy.uv0);
    }

    /// <summary>
    /// The product is divided by 255 and cut off: 200 * 128 / 255 is 100.39 and gives 100, and 255
    /// * 128 / 255 gives 128. With the graphic's alpha turned off the shadow keeps its own 200.
    /// </summary>
    [Theory]
    [InlineData(255, 128, true, 128)]
    [InlineData(200, 128, true, 100)]
    [InlineData(200, 128, false, 200)]
    public void The_shadows_alpha_takes_the_vertex_alpha_by_integer_division(byte shadowAlpha, byte vertexAlpha, bool useGraphicAlpha, byte expected)
    {
        var (image, _) = NewShadowed(ImageType.Sliced, s =>
        {
            s.shadowColor = new Color32(0, 0, 0, shadowAlpha);
            s.useGraphicAlpha = useGraphicAlpha;
        }, i => i.color = new Color32(255, 255, 255, vertexAlpha));

        Assert.Equal(expected, image.mesh.Vertices[0].color.a);
    }

    [Fact]
    public void A_simple_sprite_is_enlarged_in_place_with_the_shadow_in_its_channels()
    {
        var (image, _) = NewShadowed(ImageType.Simple, s =>
        {
            s.shadowColor = new Color(0.25f, 0.5f, 0.75f, 1);
            s.x_offset = 3;
            s.y_offset = 4;
            s.expandSize = 10;
            s.scopeValue = 8;
            s.alpha = 0.6f;
            s.roundedFactor = 2;
            s.blurType = UIShadow.BlurType.Rect;
        });

        var vertices = image.mesh.Vertices;
        Assert.Equal(6, vertices.Length);
        // Reach: 10 * 1.44 + |(3, 4)| = 19.4 past each edge; 1/100 of the texture per unit across, 1/50 up.
        var v = vertices.First(x => x.position.x > 0 && x.position.y > 0);
        // The corner (50, 25) moves out by 19.4 on both axes. The texture coordinate follows at
        // its own rate: 1 + 19.4 / 100 = 1.194 across and 1 + 19.4 / 50 = 1.388 up.
        Assert.Equal(new Vector2(69.4f, 44.4f), Rounded(v.position));
        Assert.Equal(new Vector2(1.194f, 1.388f), Rounded(v.uv0));
        Assert.Equal((0f, 0f), (v.uv0.z, v.uv0.w));
        Assert.Equal(new Vector4(0, 0, 1, 1), v.uv1);
        Assert.Equal(new Vector3(0.25f, 0.5f, 0.75f), v.normal);
        Assert.Equal(new Vector4(20, 20, 0.6f, 2), Round4(v.uv3));
        // 100 units over 32 texels across, 50 over 16 up: the offset in texels; the inner rectangle a scope (8 texels) in.
        Assert.Equal(new Vector4(0.96f, 1.28f, 0.125f, 2), Round4(v.uv2));
        // Eight texels are 8 / 32 = 0.25 of the width, leaving 0.25 to 0.75, and 8 / 16 = 0.5 of
        // the height, so the lower and upper bounds meet in the middle.
        Assert.Equal(new Vector4(0.25f, 0.75f, 0.5f, 0.5f), Round4(v.tangent));
        Assert.Equal(Shader.UISoftShadowExpand, image.assignedMaterial!.shader.name);
        Assert.Equal(20, image.assignedMaterial.GetFloat("_UVWidth"), 3);
    }

    [Fact]
    public void Each_effect_keeps_one_material_per_shader_across_refreshes()
    {
        var (image, shadow) = NewShadowed(ImageType.Sliced);
        var copy = shadow.ShadowMaterial!;
        for (int i = 0; i < 3; i++)
        {
            // Refresh and a dirty mesh are the two ways the effect runs again, and neither may
            // create another material.
            shadow.Refresh();
            image.SetVerticesDirty();
            Frame();
        }
        Assert.Same(copy, shadow.ShadowMaterial);

        image.type = ImageType.Simple;
        // The effect picks its shader from the image type when it refreshes. Both materials are
        // kept, so going back to sliced returns the first instance.
        shadow.Refresh();
        var expand = shadow.ShadowMaterial!;
        Assert.NotSame(copy, expand);
        Assert.Equal(Shader.UISoftShadowExpand, expand.shader.name);

        image.type = ImageType.Sliced;
        shadow.Refresh();
        Assert.Same(copy, shadow.ShadowMaterial);
        var (_, other) = NewShadowed(ImageType.Sliced);
        Assert.NotSame(copy, other.ShadowMaterial);
    }

    [Fact]
    public void A_negative_softness_reads_0_after_a_refresh_and_disabling_takes_the_material_away()
    {
        // The -3 is written while the element is inactive, and the refresh on activation raises it
        // to 0.
        var (image, shadow) = NewShadowed(ImageType.Sliced, s => s.scopeValue = -3);

        Assert.Equal(0, shadow.scopeValue);
        shadow.enabled = false;
        Assert.Null(image.assignedMaterial);
    }

    [Fact]
    public void Without_a_canvas_above_the_copy_path_leaves_the_mesh_as_it_was()
    {
        // The canvas is built by hand, because the element must later leave every canvas and
        // become a root object.
        var holder = new GameObject("holder", typeof(RectTransform), typeof(Canvas));
        var rect = NewRect("image", holder.transform, 100, 50);
        var image = Add<Image>(rect);
        image.type = ImageType.Sliced;
        var shadow = Add<UIShadow>(rect);
        Frame();
        Assert.Equal(12, image.mesh.Vertices.Length);

        // Taken out from under every canvas, the element keeps its own vertices only.
        var vh = new VertexHelper();
        vh.AddUIVertexQuad([UIVertex.simpleVert, UIVertex.simpleVert, UIVertex.simpleVert, UIVertex.simpleVert]);
        rect.SetParent(null, false);
        shadow.ModifyMesh(vh);
        // A quad is written out as two triangles of three vertices, hence 6. Shadow copies would
        // have made it 12.
        Assert.Equal(6, vh.currentVertCount);
        Assert.Equal(Vector4.zero, shadow.GetWorldPosRect());
    }

    private (Image Image, UIShadow Shadow) NewShadowed(ImageType type, Action<UIShadow>? setup = null, Action<Image>? image = null)
    {
        var canvas = NewCanvas();
        var rect = NewRect("image", canvas.transform, 100, 50);
        // Inactive while both callbacks run, so the effect first starts with the image type,
        // colours and shadow settings already in place.
        rect.gameObject.SetActive(false);
        var graphic = Add<Image>(rect);
        graphic.sprite = Sprite.Create(new Texture2D(32, 16), new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f));
        graphic.type = type;
        image?.Invoke(graphic);
        var shadow = Add<UIShadow>(rect);
        setup?.Invoke(shadow);
        rect.gameObject.SetActive(true);
        Frame();
        Frame();
        return (graphic, shadow);
    }

    private static Vector2 Rounded(Vector3 v) => new(Round(v.x), Round(v.y));

    private static Vector2 Rounded(Vector4 v) => new(Round(v.x), Round(v.y));

    private static Vector4 Round4(Vector4 v) => new(Round(v.x), Round(v.y), Round(v.z), Round(v.w));
}

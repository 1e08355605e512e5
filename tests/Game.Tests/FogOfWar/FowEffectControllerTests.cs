/*
 * Checks how FowEffectController builds its quads, cameras and textures, and what it refreshes as
 * frames pass. The constructor puts a main camera with a known view into the scene first, since
 * the controller is never handed a camera and has to find it by itself. Controller() then fills in
 * layers, textures and materials on an inactive object and activates it. Tests of the created
 * objects read them straight away, while tests of view changes and shader values call Engine.Step
 * to let a frame run.
 */
using Fow;
using KilnEngine;
using KilnEngine.Rendering;

namespace Game.Tests.FogOfWar;

/// <summary>
/// Engine.Step is static, so these tests share one engine; xUnit does not run tests of the same
/// collection in parallel with each other.
/// </summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class FowEffectControllerTests : IDisposable
{
    private readonly FogTestWorld _world = new();
    private readonly Camera _main;

    public FowEffectControllerTests()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(3f, 4f, -10f);
        _main = go.AddComponent<Camera>();
        // 1280x720 at size 5.625: a view of 20 x 11.25 world units.
        _main.orthographicSize = 5.625f;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Creation_makes_the_two_quads_and_the_two_cameras_and_fits_the_textures_to_the_view()
    {
        var fx = Controller();

        // The textures come in as 8 x 8 and are resized to 16 pixels per world unit: 20 * 16 = 320
        // and 11.25 * 16 = 180.
        Assert.Equal((320, 180), (fx.TextureIn!.width, fx.TextureIn.height));
        Assert.Equal((320, 180), (fx.TextureOut!.width, fx.TextureOut.height));
        Assert.False(fx.TextureIn.IsReleased);
        Assert.Equal("FowFxChainSurface", fx.SurfaceFxChain!.gameObject.Name);
        Assert.Same(fx.transform, fx.SurfaceFxChain.transform.parent);
        Assert.Equal(new Vector3(0f, 0f, 10f), fx.SurfaceFxChain.transform.localPosition);
        Assert.Equal(5, fx.SurfaceFxChain.gameObject.layer);
        Assert.Same(fx.MatFxChain, fx.SurfaceFxChain.sharedMaterial);
        Assert.Equal("FowOutputSurface", fx.SurfaceOut!.gameObject.Name);
        Assert.Same(_main.transform, fx.SurfaceOut.transform.parent);
        Assert.Equal(6, fx.SurfaceOut.gameObject.layer);
        Assert.Equal(new Vector3(20f, 11.25f, 1f), fx.SurfaceOut.transform.localScale);
        Assert.All([fx.SurfaceFxChain, fx.SurfaceOut], quad => Assert.Equal((false, ShadowCastingMode.Off), (quad.receiveShadows, quad.shadowCastingMode)));

        Assert.Equal("FowInputCamera", fx.CamInput!.gameObject.Name);
        Assert.Same(_main.transform, fx.CamInput.transform.parent);
        // Each mask holds a single layer bit, here layerInput (4) and further down layerFxChain
        // (5), so neither camera picks up the other's quad or the output quad on layer 6.
        Assert.Equal((-100f, 1 << 4), (fx.CamInput.depth, fx.CamInput.cullingMask));
        Assert.Same(fx.TextureIn, fx.CamInput.targetTexture);
        Assert.Same(fx.gameObject, fx.CamFxChain!.gameObject);
        Assert.Equal((-99f, 1 << 5), (fx.CamFxChain.depth, fx.CamFxChain.cullingMask));
        Assert.Same(fx.TextureOut, fx.CamFxChain.targetTexture);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), fx.CamFxChain.backgroundColor);
        Assert.False(fx.CamInput.useOcclusionCulling);
        Assert.Equal(5.625f, fx.CamInput.orthographicSize);
        Assert.Equal(_main.projectionMatrix, fx.CamFxChain.projectionMatrix);
    }

    [Fact]
    public void The_quad_has_four_corners_their_texture_coordinates_and_two_triangles()
    {
        var mesh = Controller().SurfaceOut!.GetComponent<MeshFilter>()!.sharedMesh!;
        // Corners run bottom left, top left, bottom right, top right. Each texture coordinate is
        // its corner plus 0.5, so the order of both arrays must change together.
        Assert.Equal([new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f)], mesh.vertices);
        Assert.Equal([new(0f, 0f), new(0f, 1f), new(1f, 0f), new(1f, 1f)], mesh.uv);
        // The triangles share the diagonal from corner 0 to corner 3, and both wind clockwise with
        // x to the right and y up.
        Assert.Equal([0, 1, 3, 3, 2, 0], mesh.triangles);
    }

    /// <summary>
    /// Widths round up to whole pixels: 20.01 * 16 = 320.16 gives 321, and 19.98 * 16 = 319.68
    /// gives 320. At 20.005 the product 320.08 would also give 321, so the kept 320 shows that the
    /// textures were left alone.
    /// </summary>
    [Theory]
    [InlineData(20.005f, 320)] // within 0.01 of the kept size: no re-bind
    [InlineData(20.01f, 321)]
    [InlineData(19.98f, 320)]
    public void A_view_change_of_more_than_a_hundredth_re_binds(float width, int pixels)
    {
        var fx = Controller();
        Engine.Step(0.02f);
        // The view is 11.25 units high, so this aspect gives exactly the wanted width in world
        // units.
        _main.aspect = width / 11.25f;
        Engine.Step(0.02f);
        Assert.Equal(pixels, fx.TextureIn!.width);
    }

    [Fact]
    public void The_effect_material_hears_the_camera_rectangle_and_the_input_size_before_the_effect_camera_draws()
    {
        var fx = Controller();
        Engine.Step(0.02f);
        var rect = fx.MatFxChain!.GetVector("_CamRect");
        // The first two parts are the camera's centre, not a corner: the lower left corner of this
        // view would be (-7, -1.625).
        Assert.Equal((3f, 4f), (rect.x, rect.y));
        Assert.Equal(20f, rect.z, 3);
        Assert.Equal(11.25f, rect.w, 3);
        Assert.Equal(new Vector4(1f / 320f, 1f / 180f, 320f, 180f), fx.MatFxChain.GetVector("_TextureSize"));
    }

    /// <summary>
    /// C# uses only the low five bits of a shift count, so layer 33 lands on bit 1. By the same
    /// rule -1 would land on bit 31, so an empty mask for it needs a case of its own.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(31, 1 << 31)]
    [InlineData(33, 1 << 1)]
    [InlineData(-1, 0)]
    public void A_capture_layer_becomes_a_one_layer_mask_and_minus_one_draws_nothing(int layer, int mask)
    {
        var camera = FowEffectController.CreateCameraComp(new GameObject("Capture"), "Capture", 0f, 3f, layer, null);
        Assert.Equal(mask, camera.cullingMask);
        Assert.Equal((true, 5f, 3f), (camera.orthographic, camera.orthographicSize, camera.depth));
    }

    private FowEffectController Controller()
    {
        var go = new GameObject("Fog Effect");
        // The object stays inactive until its fields are set, so that start-up work triggered by
        // activation finds them filled. The creation test steps no frame and relies on this.
        go.SetActive(false);
        var fx = go.AddComponent<FowEffectController>();
        fx.layerInput = 4;
        fx.layerFxChain = 5;
        fx.layerOutput = 6;
        fx.textureIn = new RenderTexture(8, 8);
        fx.textureOut = new RenderTexture(8, 8);
        fx.matFxChain = new Material(Shader.FogOfWarEffectChain);
        fx.matOutput = new Material(Shader.FogOfWarEffectOutput);
        go.SetActive(true);
        return fx;
    }
}

/*
 * Checks what the scene renderer writes into the frame list: quads, text runs, meshes and the
 * target entries that open a camera's or the overlays' share of the list. The helpers build a
 * camera or a named sprite, Frame steps the engine once and hands back the list, and DrawnTextures
 * reduces it to texture names in drawing order. Further tests cover render callbacks, material
 * ownership, coordinate conversion, rays and the choice of main camera. The engine is reset for
 * each test, so cameras, sorting layers and overlays do not carry over.
 */
using Kiln.Tests.Shared;
using KilnEngine.Rendering;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Rendering;

/// <summary>
/// What cameras and renderers put in the frame list. The screen is 200x100 and the camera's
/// orthographic size 1, so one world unit is 50 pixels and the origin lands on pixel (100, 50).
/// </summary>
public sealed class FrameBuilderTests : EngineTest
{
    /// <summary>
    /// Runs anew for each test, because xUnit creates a fresh instance every time. Changing the
    /// screen size would shift almost all pixel values expected below.
    /// </summary>
    public FrameBuilderTests()
    {
        FreshProcess.Reset(new EngineOptions { ScreenWidth = 200, ScreenHeight = 100 });
    }

    private static Camera MakeCamera(string name = "camera", float depth = 0f)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = gameObject.AddComponent<Camera>();
        camera.orthographicSize = 1f;
        camera.depth = depth;
        return camera;
    }

    /// <summary>
    /// The 4x2 texture at 2 pixels per unit makes a sprite of 2x1 units, or 100x50 screen pixels,
    /// with its pivot in the middle. The name also goes to the texture, because DrawnTextures
    /// recognises sprites by it.
    /// </summary>
    private static SpriteRenderer MakeSprite(string name, Vector3 position, int order = 0, string layer = SortingLayer.DefaultName)
    {
        var texture = new Texture2D(4, 2) { Name = name };
        var gameObject = new GameObject(name);
        gameObject.transform.position = position;
        var renderer = gameObject.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(texture, new Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f), 2f);
        renderer.sortingOrder = order;
        renderer.sortingLayerName = layer;
        return renderer;
    }

    private static FrameList Frame()
    {
        Engine.Step(0.02f);
        return SceneRenderer.Frame;
    }

    /// <summary>
    /// The items are kept in list order, which is drawing order. Target, text and mesh entries are
    /// left out, and a sprite seen by two cameras appears twice.
    /// </summary>
    private static string[] DrawnTextures(FrameList frame) =>
        frame.Items.ToArray().Where(i => i.Kind == DrawItemKind.Quad).Select(i => i.Texture!.Name).ToArray();

    [Fact]
    public void A_sprite_becomes_a_quad_at_its_place_in_screen_pixels()
    {
        MakeCamera();
        var sprite = MakeSprite("s", new Vector3(1f, 0.5f, 0f));
        sprite.color = new Color(1f, 0f, 0f, 0.5f);

        var frame = Frame();
        // The target entry comes first and says where the following items go, so the camera's
        // first drawn item is at index 1. Later tests rely on that index.
        Assert.Equal([DrawItemKind.Target, DrawItemKind.Quad], frame.Items.ToArray().Select(i => i.Kind));
        var target = frame.Items[0].Target!;
        // A null target texture means the screen.
        Assert.Null(target.Target);
        Assert.Equal(new PixelRect(0, 0, 200, 100), target.Viewport);

        // 4x2 texture pixels at 2 per unit: 2x1 units, centred on (1, 0.5) -> pixels 100..200 x 50..100.
        var quad = frame.Vertices.Slice(frame.Items[1].VertexStart, 4).ToArray();
        // Corners run bottom left, bottom right, top right, top left, with y counted upwards.
        Assert.Equal([(100f, 50f), (200f, 50f), (200f, 100f), (100f, 100f)], quad.Select(v => (v.X, v.Y)));
        Assert.Equal([(0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f)], quad.Select(v => (v.U, v.V)));
        // The alpha of 0.5 becomes 127.5 and rounds to 128.
        Assert.All(quad, v => Assert.Equal((255, 0, 0, 128), (v.R, v.G, v.B, v.A)));
        Assert.True(sprite.isVisible);
    }

    [Fact]
    public void Flipping_mirrors_the_quad_around_the_pivot_and_swaps_the_texture_coordinates()
    {
        MakeCamera();
        var sprite = MakeSprite("s", new Vector3(0f, 0f, 0f));
        // With the pivot in the bottom left corner, the unflipped sprite would cover x from 100 to
        // 200. The flip moves it to the other side of the pivot, 0 to 100, which a centred pivot
        // could not show.
        sprite.sprite = Sprite.Create(sprite.sprite!.texture, new Rect(0, 0, 4, 2), new Vector2(0f, 0f), 2f);
        sprite.flipX = true;

        var frame = Frame();
        var quad = frame.Vertices.Slice(frame.Items[1].VertexStart, 4).ToArray();
        Assert.Equal([(0f, 50f), (100f, 50f), (100f, 100f), (0f, 100f)], quad.Select(v => (v.X, v.Y)));
        // The corners keep their left to right order, so the mirroring of the picture lies in U
        // alone, which runs from 1 to 0.
        Assert.Equal([1f, 0f, 0f, 1f], quad.Select(v => v.U));
    }

    [Fact]
    public void Renderers_draw_by_sorting_layer_then_order_then_back_to_front_then_creation()
    {
        // The order of the names is the drawing order of the layers.
        SortingLayer.SetLayers("Background", SortingLayer.DefaultName, "Front");
        MakeCamera();
        MakeSprite("front-layer", Vector3.zero, order: -100, layer: "Front");
        MakeSprite("order-2", Vector3.zero, order: 2);
        MakeSprite("near", new Vector3(0f, 0f, -1f));
        MakeSprite("far", new Vector3(0f, 0f, 5f));
        MakeSprite("first-made", Vector3.zero);
        MakeSprite("second-made", Vector3.zero);
        MakeSprite("background", Vector3.zero, order: 100, layer: "Background");

        // The layer outweighs the order: 100 in Background still comes first and -100 in Front
        // last. Among those of order 0 the distance from the camera at z = -10 decides: far is 15
        // away, the two at the origin 10 and near 9. The tie at 10 goes to the one made first.
        Assert.Equal(["background", "far", "first-made", "second-made", "near", "order-2", "front-layer"], DrawnTextures(Frame()));
    }

    [Fact]
    public void A_sorting_group_sorts_its_renderers_as_one_and_by_themselves_inside()
    {
        MakeCamera();
        var window = new GameObject("window");
        var group = window.AddComponent<SortingGroup>();
        // To the outside the whole group counts as 5, so it falls between alone-2 and alone-10
        // whatever orders its members have.
        group.sortingOrder = 5;
        MakeSprite("in-group-0", Vector3.zero, order: 0).transform.SetParent(window.transform);
        var nested = new GameObject("nested");
        nested.transform.SetParent(window.transform);
        // The group reaches deeper descendants too, not just direct children.
        MakeSprite("in-group-minus-3", Vector3.zero, order: -3).transform.SetParent(nested.transform);
        MakeSprite("alone-2", Vector3.zero, order: 2);
        MakeSprite("alone-10", Vector3.zero, order: 10);
        MakeSprite("alone-100-under-nothing", Vector3.zero, order: 100);

        Assert.Equal(["alone-2", "in-group-minus-3", "in-group-0", "alone-10", "alone-100-under-nothing"], DrawnTextures(Frame()));

        group.enabled = false;
        // Without the group the members compete with their own orders: -3, 0, 2, 10, 100.
        Assert.Equal(["in-group-minus-3", "in-group-0", "alone-2", "alone-10", "alone-100-under-nothing"], DrawnTextures(Frame()));
    }

    [Fact]
    public void A_custom_sort_axis_draws_higher_objects_first()
    {
        var camera = MakeCamera();
        camera.transparencySortMode = TransparencySortMode.CustomAxis;
        // Sorting now goes by position along y instead of distance, and the larger value is drawn
        // first. Objects lower on the screen therefore cover those behind them, although low was
        // made before high.
        camera.transparencySortAxis = new Vector3(0f, 1f, 0f);
        MakeSprite("low", new Vector3(0f, -0.5f, 0f));
        MakeSprite("high", new Vector3(0f, 0.5f, 0f));

        Assert.Equal(["high", "low"], DrawnTextures(Frame()));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_each_with_its_target_viewport_and_culling_mask()
    {
        // The cameras are made in the order 1, -1, 0, so only sorting by depth gives main,
        // minimap, overlay.
        var overlay = MakeCamera("overlay", depth: 1f);
        overlay.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        overlay.clearFlags = CameraClearFlags.Depth;
        // The mask has one bit per layer; bit 8 alone lets through only objects on layer 8.
        overlay.cullingMask = 1 << 8;
        var main = MakeCamera("main", depth: -1f);
        main.backgroundColor = new Color32(10, 20, 30, 255);
        var minimap = MakeCamera("minimap", depth: 0f);
        minimap.targetTexture = new RenderTexture(64, 32);
        MakeSprite("default-layer", Vector3.zero);
        MakeSprite("layer-8", Vector3.zero).gameObject.layer = 8;

        var frame = Frame();
        var targets = frame.Items.ToArray().Where(i => i.Kind == DrawItemKind.Target).Select(i => i.Target!).ToArray();
        Assert.Equal(3, targets.Length);
        Assert.Equal((null, new PixelRect(0, 0, 200, 100), ClearMode.SolidColor, (byte)10, (byte)20, (byte)30),
            (targets[0].Target, targets[0].Viewport, targets[0].Clear, targets[0].ClearR, targets[0].ClearG, targets[0].ClearB));
        Assert.Same(minimap.targetTexture, targets[1].Target);
        Assert.Equal(new PixelRect(0, 0, 64, 32), targets[1].Viewport);
        // The rect is in fractions of the screen: 0.5 * 200 = 100 for x and width, and 0.5 * 100 =
        // 50 for the height.
        Assert.Equal((new PixelRect(100, 0, 100, 50), ClearMode.Depth), (targets[2].Viewport, targets[2].Clear));
        // Main and minimap draw both sprites, the overlay camera only the one on layer 8, which
        // makes five quads from two sprites.
        Assert.Equal(["default-layer", "layer-8", "default-layer", "layer-8", "layer-8"], DrawnTextures(frame));
    }

    [Fact]
    public void Screen_overlays_draw_after_every_camera_on_the_whole_screen()
    {
        var minimap = MakeCamera("minimap");
        // The only camera draws into a texture, so the overlays need a screen target of their own.
        minimap.targetTexture = new RenderTexture(8, 8);
        MakeSprite("world", Vector3.zero);
        SceneRenderer.AddOverlay(frame => frame.AddText(new TextRun("ui", 0, 0, 10, 255, 255, 255, 255)));
        // An overlay that throws must not cost the frame: the text of the other one is still in
        // the list.
        SceneRenderer.AddOverlay(_ => throw new InvalidOperationException("broken overlay"));

        var items = Frame().Items.ToArray();
        Assert.Equal([DrawItemKind.Target, DrawItemKind.Quad, DrawItemKind.Target, DrawItemKind.Text], items.Select(i => i.Kind));
        // The overlay target clears nothing, which keeps whatever cameras have already drawn on
        // the screen.
        Assert.Equal((null, new PixelRect(0, 0, 200, 100), ClearMode.Nothing), (items[2].Target!.Target, items[2].Target!.Viewport, items[2].Target!.Clear));
    }

    [Fact]
    public void Cameras_hear_before_and_after_they_draw_and_renderers_hear_when_they_become_visible_or_not()
    {
        var camera = MakeCamera();
        camera.gameObject.AddComponent<RenderListener>();
        var sprite = MakeSprite("s", Vector3.zero);
        sprite.gameObject.AddComponent<RenderListener>();
        Frames(1);
        Frames(1);
        // Visibility is reported after the camera has finished, and only when it changes: the
        // second frame has no further "visible". Each callback is logged once although both
        // objects carry a listener, so camera messages go to the camera's object and visibility
        // messages to the sprite's.
        Assert.Equal(["culling", "rendering", "rendered", "visible", "culling", "rendering", "rendered"], Journal);

        Journal.Clear();
        sprite.enabled = false;
        Frames(1);
        Assert.Equal(["culling", "rendering", "rendered", "invisible"], Journal);
    }

    /// <summary>
    /// Nothing in the tests calls these private methods; the engine runs them by name, so renaming
    /// one would silence it.
    /// </summary>
    private sealed class RenderListener : Behaviour
    {
        private void OnCameraCulling() => Support.Journal.Add("culling");
        private void OnCameraRendering(Camera camera) => Support.Journal.Add(camera.isActiveAndEnabled ? "rendering" : "?");
        private void OnCameraRendered() => Support.Journal.Add("rendered");
        private void OnBecameVisible() => Support.Journal.Add("visible");
        private void OnBecameInvisible() => Support.Journal.Add("invisible");
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_and_cameras_draw_nothing()
    {
        var camera = MakeCamera();
        MakeSprite("disabled", Vector3.zero).enabled = false;
        MakeSprite("inactive", Vector3.zero).gameObject.SetActive(false);
        // Immediate destruction removes the object before the frame is built instead of leaving it
        // for later.
        EngineObject.DestroyImmediate(MakeSprite("destroyed", Vector3.zero).gameObject);
        MakeSprite("shown", Vector3.zero);
        Assert.Equal(["shown"], DrawnTextures(Frame()));

        camera.enabled = false;
        // Without an enabled camera the list is empty; there is not even a target entry.
        Assert.Equal(0, Frame().Count);
    }

    [Fact]
    public void An_instantiated_sprite_draws_like_the_original_and_owns_its_material_only_when_asked()
    {
        MakeCamera();
        var original = MakeSprite("s", Vector3.zero, order: 3);
        original.color = Color.red;
        original.sharedMaterial = new Material(Shader.SpriteDefault);

        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<SpriteRenderer>()!;
        Assert.Equal((original.sprite, Color.red, 3), (copy.sprite, copy.color, copy.sortingOrder));
        // This must be checked before material is read below, because that read ends the sharing.
        Assert.Same(original.sharedMaterial, copy.sharedMaterial);
        Assert.Equal(["s", "s"], DrawnTextures(Frame()));

        // The first read gives the copy a material of its own; later reads return the same one,
        // and sharedMaterial then refers to it as well. The original keeps the shared one.
        var own = copy.material;
        Assert.NotSame(original.sharedMaterial, own);
        Assert.Same(own, copy.material);
        Assert.Same(own, copy.sharedMaterial);
    }

    [Fact]
    public void A_text_renderer_gives_a_text_run_sized_in_pixels()
    {
        MakeCamera();
        var label = new GameObject("label");
        label.transform.position = new Vector3(-1f, 0.5f, 0f);
        var text = label.AddComponent<TextRenderer>();
        text.text = "中文 ok";
        text.fontSize = 0.4f;

        var run = Frame().Items.ToArray().Single(i => i.Kind == DrawItemKind.Text).Text!;
        // The position maps to 100 - 50 = 50 and 50 + 25 = 75, and the font size is in world
        // units: 0.4 * 50 = 20 pixels.
        Assert.Equal(("中文 ok", 50f, 75f, 20f), (run.Text, run.X, run.Y, run.Size));
    }

    [Fact]
    public void A_mesh_is_drawn_in_pixels_with_its_material_and_a_broken_one_is_reported_once_and_skipped()
    {
        MakeCamera();
        var gameObject = new GameObject("mesh");
        var mesh = new Mesh { Name = "triangle", vertices = [Vector3.zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f)], triangles = [0, 1, 2] };
        gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = gameObject.AddComponent<MeshRenderer>();
        var texture = new Texture2D(1, 1);
        renderer.sharedMaterial = new Material(Shader.UIDefault) { mainTexture = texture };

        var frame = Frame();
        var item = frame.Items[1];
        Assert.Equal((DrawItemKind.Mesh, 3, 3), (item.Kind, item.VertexCount, item.IndexCount));
        Assert.Same(texture, item.Texture);
        Assert.Equal([(100f, 50f), (150f, 50f), (100f, 100f)], frame.Vertices.Slice(item.VertexStart, 3).ToArray().Select(v => (v.X, v.Y)));

        var errors = new List<string>();
        Log.MessageReceived += (message, _, type) => { if (type == LogType.Error) { errors.Add(message); } };
        // The mesh has vertices 0 to 2, so index 3 points past the end.
        mesh.triangles = [0, 1, 3];
        // Only the target entry remains: the mesh is dropped and the frame goes on. The second
        // frame shows that the same broken mesh does not log its error again.
        Assert.Equal(1, Frame().Count);
        Assert.Equal(1, Frame().Count);
        Assert.Single(errors);
        // The message names the mesh, so that it can be found.
        Assert.Contains("triangle", errors[0]);
    }

    [Fact]
    public void Screen_viewport_and_world_points_convert_both_ways()
    {
        var camera = MakeCamera();
        camera.transform.position = new Vector3(2f, 1f, -10f);

        // The camera's own x and y land in the middle of the screen, and z is the distance ahead
        // of the camera, not the world z: 0 - -10 = 10.
        Approx.Equal(new Vector3(100f, 50f, 10f), camera.WorldToScreenPoint(new Vector3(2f, 1f, 0f)));
        Approx.Equal(new Vector3(0f, 0f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 0f)));
        Approx.Equal(new Vector3(0.5f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(2f, 1f, 0f)));
        // Pixel (150, 75) is 50 right and 25 up from the middle, so 1 and 0.5 units from the
        // camera's (2, 1). The z of 10 says how far ahead the point lies.
        Approx.Equal(new Vector3(3f, 1.5f, 0f), camera.ScreenToWorldPoint(new Vector3(150f, 75f, 10f)));
        Approx.Equal(new Vector3(0f, 0f, 0f), camera.ViewportToWorldPoint(new Vector3(0f, 0f, 10f)));
        Assert.Equal(2f, camera.aspect);

        camera.orthographic = false;
        camera.fieldOfView = 90f;
        // Ten units ahead, a 90 degree view is 20 units high: the top edge is 10 units up.
        Approx.Equal(new Vector3(100f, 100f, 10f), camera.WorldToScreenPoint(new Vector3(2f, 11f, 0f)));
    }

    [Fact]
    public void Screen_point_rays_start_on_the_near_plane_and_run_ahead_or_outwards()
    {
        var camera = MakeCamera();
        camera.transform.position = new Vector3(2f, 1f, -10f);
        var ray = camera.ScreenPointToRay(new Vector3(150f, 75f, 0f));
        // The ray starts 0.3 ahead of the camera, at -10 + 0.3 = -9.7. In an orthographic view the
        // pixel shifts the origin and the direction stays straight ahead.
        Approx.Equal(new Vector3(3f, 1.5f, -9.7f), ray.origin);
        Approx.Equal(Vector3.forward, ray.direction);

        camera.orthographic = false;
        camera.fieldOfView = 90f;
        // In perspective the pixel changes the direction instead; only the middle of the screen
        // looks straight ahead.
        Approx.Equal(Vector3.forward, camera.ScreenPointToRay(new Vector3(100f, 50f, 0f)).direction);
        // The top edge of a 90 degree view: 45 degrees up.
        Approx.Equal(new Vector3(0f, 1f, 1f).normalized, camera.ViewportPointToRay(new Vector3(0.5f, 1f, 0f)).direction);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_main()
    {
        var untagged = MakeCamera("untagged");
        // An enabled camera without the tag does not stand in as main.
        Assert.Null(Camera.main);
        var tagged = MakeCamera("tagged");
        tagged.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Null(Camera.main);
        // The disabled camera also drops out of the list of all cameras, leaving the untagged one.
        Assert.Equal([untagged], Camera.allCameras);
    }
}

/*
 * Checks engine services through their public results: line meshes, light tints, the follow camera
 * and its impulses, rich-text information, native buffers, GUI coordinates, the profiler and
 * primitive shapes. The constructor resets the engine before each test, so objects, lights and
 * counters from one test do not reach the next. Drawing tests set up a camera and objects, call
 * Frame to advance the engine one step, and then read the items and vertices that step produced.
 * The other tests call the service directly and step the engine only where time or a frame change
 * matters.
 */
using Kiln.Tests.Shared;
using KilnEngine.CameraRig;
using KilnEngine.Collections;
using KilnEngine.Lighting;
using KilnEngine.Profiling;
using KilnEngine.Rendering;
using KilnEngine.RichText;
using KilnEngine.Tests.Support;
using KilnEngine.UI;

namespace KilnEngine.Tests.Platform;

/// <summary>
/// The engine types that stand in for platform roles: line strips and light tints in the frame list, the camera
/// rig's body, noise and impulses, rich-text information, buffers, GUI conversions and the profiler's session.
/// The screen is 200x100 and the camera's orthographic size 1, so a world unit is 50 pixels and the origin is (100, 50).
/// </summary>
public sealed class PlatformStandInTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this reset runs before every one of them. The
    /// pixel numbers expected below hold only for this screen size.
    /// </summary>
    public PlatformStandInTests()
    {
        FreshProcess.Reset(new EngineOptions { ScreenWidth = 200, ScreenHeight = 100 });
    }

    static Camera MakeCamera()
    {
        var go = new GameObject("camera");
        // Standing back on z puts objects at z = 0 ahead of the camera.
        go.transform.position = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        // The size is half the view's height: 2 units fill 100 pixels, and the 200 pixel width
        // shows x from -2 to 2.
        camera.orthographicSize = 1f;
        return camera;
    }

    static FrameList Frame()
    {
        // The frame list is filled during the step, so changes to the scene show up only after
        // another call.
        Engine.Step(0.02f);
        return SceneRenderer.Frame;
    }

    [Fact]
    public void A_line_is_a_strip_of_two_triangles_per_segment_its_width_across_the_line()
    {
        MakeCamera();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f)]);
        line.startWidth = line.endWidth = 0.2f;
        line.startColor = Color.red;
        line.endColor = Color.blue;

        FrameList frame = Frame();
        DrawItem mesh = frame.Items.ToArray().Single(i => i.Kind == DrawItemKind.Mesh);
        // Each of the 3 points gives 2 vertices, and the 2 segments take 2 triangles of 3 indices
        // each: 6 vertices, 12 indices.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);
        FrameVertex first = frame.Vertices[mesh.VertexStart];
        FrameVertex second = frame.Vertices[mesh.VertexStart + 1];
        // The point at x = -1 lands on pixel 100 - 50 = 50. The width of 0.2 units is 10 pixels,
        // half on each side of y = 50, hence 55 and 45.
        Assert.Equal((50f, 55f), (first.X, first.Y));
        Assert.Equal((50f, 45f), (second.X, second.Y));
        Assert.Equal((255, 0), (first.R, first.B));
        // Vertex 5 is the last of the strip and carries the end colour.
        Assert.Equal((0, 255), (frame.Vertices[mesh.VertexStart + 5].R, frame.Vertices[mesh.VertexStart + 5].B));
    }

    [Fact]
    public void A_line_with_fewer_than_two_points_draws_nothing_and_a_point_outside_the_line_is_refused()
    {
        MakeCamera();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 1;

        Assert.DoesNotContain(Frame().Items.ToArray(), i => i.Kind == DrawItemKind.Mesh);
        // With a count of 1 the only valid index is 0; setting a point does not lengthen the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.zero));
    }

    [Fact]
    public void Lights_tint_sprites_by_what_reaches_them_and_without_lights_nothing_changes()
    {
        MakeCamera();
        var texture = new Texture2D(2, 2);
        var near = new GameObject("near") { }.AddComponent<SpriteRenderer>();
        near.sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 2f);
        var far = new GameObject("far").AddComponent<SpriteRenderer>();
        far.sprite = near.sprite;
        // Three units is beyond the light's outer radius of 2, which gives the tests below a place
        // the light cannot reach.
        far.transform.position = new Vector3(3f, 0f, 0f);

        Assert.Equal(255, Frame().Vertices[0].G);

        var light = new GameObject("light").AddComponent<Light2D>();
        light.color = new Color(1f, 0.5f, 0f, 1f);
        light.pointLightInnerRadius = 1f;
        light.pointLightOuterRadius = 2f;

        // Up to the inner radius the light's full colour applies, at the outer radius it has faded
        // to nothing, and 1.5 lies in the fade between them.
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), Light2D.TintAt(Vector3.zero));
        Assert.Equal(0f, Light2D.TintAt(new Vector3(3f, 0f, 0f)).r);
        Assert.InRange(Light2D.TintAt(new Vector3(1.5f, 0f, 0f)).r, 0.1f, 0.9f);
        FrameList frame = Frame();
        // Half of 255 is 127.5, which rounds to 128. The near sprite is 1 unit wide, so its
        // corners, about 0.71 from the centre, are still inside the inner radius.
        Assert.Equal((255, 128, 0), (frame.Vertices[0].R, frame.Vertices[0].G, frame.Vertices[0].B));

        light.enabled = false;
        // With no enabled light left the tint is white even where it was black before, so a scene
        // without lights keeps its own colours.
        Assert.Equal(Color.white, Light2D.TintAt(new Vector3(3f, 0f, 0f)));
    }

    [Fact]
    public void The_follow_body_replaces_the_cameras_offset_and_an_impulse_shakes_the_live_camera_then_dies_down()
    {
        var target = new GameObject("target").transform;
        var rig = new GameObject("rig");
        var virtualCamera = rig.AddComponent<VirtualCamera>();
        virtualCamera.follow = target;
        rig.AddComponent<FollowBody>().followOffset = new Vector3(0f, 2f, -10f);

        Engine.Step(0.02f);
        // The target stands at the origin, so the camera position equals the offset.
        Assert.Equal(new Vector3(0f, 2f, -10f), virtualCamera.UpdateState(0.02f).position);

        var source = rig.AddComponent<ImpulseSource>();
        source.impulseDefinition.duration = 0.1f;
        source.impulseDefinition.decayTime = 0.1f;
        Engine.Step(0.02f);
        source.GenerateImpulse(new Vector3(0f, 1f, 0f));
        Engine.Step(0.02f);
        Assert.NotEqual(2f, virtualCamera.UpdateState(0.02f).position.y);
        // Twenty steps of 0.02 are 0.4 seconds, longer than the 0.1 of duration and 0.1 of decay
        // together. The exact comparison afterwards shows that the shake leaves no remainder.
        for (int i = 0; i < 20; i++)
        {
            Engine.Step(0.02f);
        }
        Assert.Equal(new Vector3(0f, 2f, -10f), virtualCamera.UpdateState(0.02f).position);
        Assert.True(virtualCamera.IsLive);
    }

    [Fact]
    public void Rich_text_information_counts_words_and_lines_and_gives_each_link_its_id_and_text()
    {
        var canvas = new GameObject("canvas", typeof(RectTransform), typeof(Canvas));
        var label = new GameObject("label", typeof(RectTransform));
        label.transform.SetParent(canvas.transform, false);
        var text = label.AddComponent<RichTextUI>();
        text.text = "go to <link=\"inn\">the inn</link> now";

        // No engine step comes first, so the information must be ready as soon as it is read after
        // the text is set.
        RichTextInfo info = text.textInfo;

        Assert.Equal("go to the inn now", text.GetParsedText());
        // Words are counted without the markup: go, to, the, inn, now.
        Assert.Equal(5, info.wordCount);
        Assert.Equal(1, info.linkCount);
        Assert.Equal("inn", info.linkInfo[0].GetLinkID());
        Assert.Equal("the inn", info.linkInfo[0].GetLinkText());
        Assert.Same(text, info.linkInfo[0].textComponent);
    }

    [Fact]
    public void A_buffer_copies_in_and_out_whole_a_strided_slice_sees_every_nth_value_and_a_released_buffer_refuses()
    {
        var buffer = new NativeBuffer<Vector3>([Vector3.zero, Vector3.one, Vector3.up, Vector3.right]);
        var slice = buffer.Slice(1, 2);
        // Start 0, length 2 and stride 2 read elements 0 and 2; the length counts values seen, not
        // elements spanned.
        var every = new BufferSlice<Vector3>(buffer, 0, 2, stride: 2);

        Assert.Equal([Vector3.one, Vector3.up], slice.ToArray());
        Assert.Equal([Vector3.zero, Vector3.up], every.ToArray());
        // One value does not fill the four elements, and a partial copy is refused.
        Assert.Throws<ArgumentException>(() => buffer.CopyFrom([Vector3.zero]));
        // Elements 3 and 4 would be needed, but the last index is 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BufferSlice<Vector3>(buffer, 3, 2));
        buffer.Dispose();
        Assert.Throws<ObjectDisposedException>(() => buffer[0]);
        Assert.False(buffer.IsCreated);
    }

    [Fact]
    public void Gui_points_are_screen_points_upside_down_and_control_ids_repeat_each_frame()
    {
        // GUI y runs down from the top and screen y up from the bottom: 100 - 10 = 90.
        Assert.Equal(new Vector2(10f, 90f), GUIUtility.GUIToScreenPoint(new Vector2(10f, 10f)));
        Assert.Equal(new Vector2(10f, 10f), GUIUtility.ScreenToGUIPoint(GUIUtility.GUIToScreenPoint(new Vector2(10f, 10f))));
        int first = GUIUtility.GetControlID();
        int second = GUIUtility.GetControlID();
        Engine.Step(0.02f);

        Assert.NotEqual(first, second);
        // Ids follow the order of calls within a frame, so the first request after a step gets the
        // first id again. Code must ask in the same order each frame to keep its ids.
        Assert.Equal(first, GUIUtility.GetControlID());
        GUIUtility.systemCopyBuffer = "copied";
        Assert.Equal("copied", GUIUtility.systemCopyBuffer);
    }

    [Fact]
    public void The_profiler_keeps_its_session_while_running_and_refuses_an_upload()
    {
        Profiler.SetTag("before start");
        Profiler.Start();
        Profiler.SetTag("boss");
        Profiler.BeginSample("load");
        Profiler.EndSample();
        // One EndSample too many is harmless: the count of open samples stays at 0 instead of
        // going negative.
        Profiler.EndSample();
        (bool Ok, string Message)? upload = null;

        Profiler.Upload((ok, message) => upload = (ok, message));

        Assert.Equal(["boss"], Profiler.Tags);
        Assert.Equal(0, Profiler.OpenSamples);
        // The callback has to run before Upload returns, since the result is read straight away
        // and would still be null otherwise.
        Assert.False(upload!.Value.Ok);
        Profiler.Stop();
        Assert.Equal(0, Profiler.FrameId);
    }

    [Theory]
    [InlineData(PrimitiveType.Quad, 4)]
    [InlineData(PrimitiveType.Sphere, 25)]
    [InlineData(PrimitiveType.Capsule, 25)]
    public void A_primitive_is_an_object_of_its_shapes_name_drawing_its_flat_mesh(PrimitiveType type, int vertices)
    {
        GameObject made = GameObject.CreatePrimitive(type);

        Assert.Equal(type.ToString(), made.Name);
        Assert.Equal(vertices, made.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        Assert.NotNull(made.GetComponent<MeshRenderer>());
    }
}

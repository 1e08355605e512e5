/*
 * Checks the components that react to the screen's shape: a camera viewport fitter, an object
 * hider and a canvas scaler adapter. Each test first creates a SceneTestWorld of a given size,
 * since the components read the screen when they start. Camera results are read after a stepped
 * frame, while the other two are read as soon as the component is active.
 */
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace Game.Tests.Components;

/// <summary>
/// Classes in the same test collection do not run in parallel, which matters here because the
/// screen size is static state.
/// </summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class AdaptTests
{
    /// <summary>
    /// The columns are mode, screen size, viewport as fractions, then origin and view size in
    /// pixels. For 2400 by 1080 at full height, the width is 1080 * 16 / 9 = 1920, which is 0.8 of
    /// the screen, leaving 0.1 or 240 pixels on each side. For 1600 by 1200 at full width, the
    /// height is 900, or 0.75, with 150 pixels below.
    /// </summary>
    [Theory]
    // A screen wider than 16:9 keeps its full height and is pillarboxed.
    [InlineData(CameraAdapt.AdaptMode.FULL_HEIGHT, 2400, 1080, 0.1f, 0f, 0.8f, 1f, 240f, 0f, 1920f, 1080f)]
    [InlineData(CameraAdapt.AdaptMode.FULL_HEIGHT, 1600, 1200, 0f, 0f, 1f, 1f, 0f, 0f, 1600f, 1200f)]
    // A screen narrower than 16:9 keeps its full width and is letterboxed.
    [InlineData(CameraAdapt.AdaptMode.FULL_WIDTH, 1600, 1200, 0f, 0.125f, 1f, 0.75f, 0f, 150f, 1600f, 900f)]
    [InlineData(CameraAdapt.AdaptMode.FULL_WIDTH, 2400, 1080, 0f, 0f, 1f, 1f, 0f, 0f, 2400f, 1080f)]
    [InlineData(CameraAdapt.AdaptMode.FULL_HEIGHT, 1280, 720, 0f, 0f, 1f, 1f, 0f, 0f, 1280f, 720f)]
    public void The_camera_viewport_fits_the_designed_aspect_into_the_screen(
        CameraAdapt.AdaptMode mode, int width, int height, float x, float y, float w, float h, float ox, float oy, float vw, float vh)
    {
        using var world = new SceneTestWorld(width, height);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var adapt = camera.gameObject.AddComponent<CameraAdapt>();
        adapt.mode = mode;
        Engine.Step(0.02f);

        AssertRect(new Rect(x, y, w, h), camera.rect);
        AssertNear(new Vector2(ox, oy), adapt.GetScreenOrigin());
        AssertNear(new Vector2(vw, vh), adapt.GetScreenViewSize());
        AssertNear(new Vector2(w, h), new Vector2(adapt.GetWidthRatio(), adapt.GetHeightRatio()));
    }

    [Fact]
    public void A_new_screen_shape_refits_every_listed_camera_in_the_next_frame()
    {
        using var world = new SceneTestWorld(1280, 720);
        var first = new GameObject("First").AddComponent<Camera>();
        var second = new GameObject("Second").AddComponent<Camera>();
        var adapt = new GameObject("Adapt").AddComponent<CameraAdapt>();
        // The adapter's own object has no camera, so the listed ones must be what it fits.
        adapt.cameras = [first, second];
        Engine.Step(0.02f);
        AssertRect(new Rect(0f, 0f, 1f, 1f), second.rect);

        // Nothing tells the adapter about the change; it has to notice the new size during the
        // next frame.
        Screen.SetSize(2400, 1080);
        Engine.Step(0.02f);
        AssertRect(new Rect(0.1f, 0f, 0.8f, 1f), first.rect);
        AssertRect(new Rect(0.1f, 0f, 0.8f, 1f), second.rect);
    }

    /// <summary>
    /// The middle rows enclose the limit on height divided by width: 1.7 hides the object and 1.69
    /// still shows it.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1000, 1700, false)]
    [InlineData(1000, 1690, true)]
    [InlineData(1920, 1080, true)]
    public void An_object_adapter_hides_its_object_on_tall_screens(int width, int height, bool shown)
    {
        using var world = new SceneTestWorld(width, height);
        var go = new GameObject("Banner");
        go.AddComponent<ObAdapt>();
        Assert.Equal(shown, go.activeSelf);
    }

    [Fact]
    public void A_canvas_on_a_narrow_screen_is_scaled_by_a_fixed_width()
    {
        using var world = new SceneTestWorld(1000, 1000);
        var go = new GameObject("Canvas", typeof(RectTransform));
        // Kept inactive until the size is set, so the adapter finds a rect of 800 by 450 when it
        // starts.
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        var rect = (RectTransform)go.transform;
        rect.sizeDelta = new Vector2(800f, 450f);
        go.AddComponent<CanvasAdapt>();
        go.SetActive(true);

        Assert.Equal(600f, scaler.referenceResolution.x);
        // The height comes from the rect's height, not its width: 450 * 16 / 9 = 800.
        Assert.Equal(450f * 16f / 9f, scaler.referenceResolution.y, 2);
        Assert.Same(canvas, go.GetComponent<CanvasAdapt>()!.canvas);
    }

    [Fact]
    public void A_canvas_on_a_wide_screen_keeps_its_scaling()
    {
        using var world = new SceneTestWorld(1920, 1080);
        var go = new GameObject("Canvas", typeof(RectTransform));
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        go.AddComponent<CanvasAdapt>();
        // The test never sets a resolution, so this is the scaler's own starting value, left
        // untouched.
        Assert.Equal(new Vector2(800f, 600f), scaler.referenceResolution);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 4);
        Assert.Equal(expected.y, actual.y, 4);
        Assert.Equal(expected.width, actual.width, 4);
        Assert.Equal(expected.height, actual.height, 4);
    }
}

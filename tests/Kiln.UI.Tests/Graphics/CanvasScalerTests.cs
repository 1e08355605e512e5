/*
 * Checks how CanvasScaler derives a canvas's scale factor from the screen and a reference
 * resolution, and that drawing and hit testing agree on the result. The tests use an 800x600
 * screen and either force a canvas update, emit the UI or run a frame before reading the outcome.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Kiln.UI.Tests.Graphics;

public sealed class CanvasScalerTests : UITest
{
    /// <summary>
    /// Width gives 800 / 800 = 1 and height 600 / 1200 = 0.5. Match blends the two geometrically,
    /// so halfway is the square root of 0.5, not 0.75. Expand takes the smaller ratio and Shrink
    /// the larger.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.70710677f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 1f)]
    public void Scale_with_screen_size_matches_width_height_or_between(CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        // The 800x600 screen against a reference of 800x1200.
        var canvas = NewCanvas();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(800, 1200);
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;

        Canvas.ForceUpdateCanvases();

        var c = canvas.GetComponent<Canvas>()!;
        Assert.Equal(expected, c.scaleFactor, 4);
        var rect = (RectTransform)canvas.transform;
        // The canvas's own size shrinks as its scale grows, so it still covers the screen: at 0.5
        // it is 1600 units wide.
        Assert.Equal(800 / expected, rect.rect.width, 2);
        Assert.Equal(new Vector3(400, 300, 0), rect.position);
    }

    [Fact]
    public void A_scaled_canvas_draws_and_hits_in_screen_pixels()
    {
        var canvas = NewCanvas();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.scaleFactor = 2;
        // Scale 2 doubles offset and size: the centre moves to 400 + 100 and the width becomes
        // 100, giving x 450..550.
        var image = Add<Image>(NewRect("image", canvas.transform, 50, 50, 50, 0));
        var frame = new KilnEngine.Rendering.FrameList();

        UIRenderer.Emit(frame);

        Assert.Equal([450f, 450f, 550f, 550f], frame.Vertices.ToArray().Select(v => v.X));
        Assert.True(image.Raycast(new Vector2(540, 340), null));
        Assert.False(image.Raycast(new Vector2(440, 340), null));
    }

    [Fact]
    public void Fitting_an_unchanged_canvas_again_leaves_its_transform_unchanged()
    {
        var canvas = NewCanvas();
        var child = NewRect("child", canvas.transform, 10, 10);
        Canvas.ForceUpdateCanvases();
        // The first update may itself set the flags, so they are cleared afterwards; whatever is
        // set later comes from the second fit.
        canvas.transform.hasChanged = false;
        child.hasChanged = false;

        Frame();

        Assert.False(canvas.transform.hasChanged);
        Assert.False(child.hasChanged);
    }
}

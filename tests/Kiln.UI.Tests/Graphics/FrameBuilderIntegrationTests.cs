/*
 * Checks where UI canvases land in the frame's draw list relative to cameras and sprites. Each
 * test builds a small scene, then Drawn steps the engine once and turns the list into short labels
 * that are compared in order.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace Kiln.UI.Tests.Graphics;

public sealed class FrameBuilderIntegrationTests : UITest
{
    private static Camera MakeCamera()
    {
        var go = new GameObject("camera");
        go.transform.position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    private static void MakeSprite(string name, int order)
    {
        var renderer = new GameObject(name).AddComponent<SpriteRenderer>();
        // The texture carries the name because that is what Drawn prints for a sprite.
        renderer.sprite = Sprite.Create(new Texture2D(2, 2) { Name = name }, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        renderer.sortingOrder = order;
    }

    /// <summary>
    /// Targets are labelled by how they clear and sprites by texture name; UI meshes all read "ui",
    /// so two canvases could not be told apart.
    /// </summary>
    private static string[] Drawn()
    {
        Engine.Step(0.02f);
        return SceneRenderer.Frame.Items.ToArray().Select(i => i.Kind switch
        {
            DrawItemKind.Target => "target:" + i.Target!.Clear,
            DrawItemKind.Quad => "sprite:" + i.Texture!.Name,
            DrawItemKind.Mesh => "ui",
            _ => "text",
        }).ToArray();
    }

    [Fact]
    public void Overlay_canvases_are_drawn_on_the_screen_after_the_cameras()
    {
        MakeCamera();
        MakeSprite("s", 0);
        Add<Image>(NewRect("image", NewCanvas().transform, 10, 10));

        // The screen target clears nothing, which keeps the camera's picture beneath the overlay.
        Assert.Equal(["target:SolidColor", "sprite:s", "target:Nothing", "ui"], Drawn());
    }

    [Fact]
    public void A_camera_canvas_is_drawn_by_its_camera_among_the_sprites_by_sorting_order()
    {
        var camera = MakeCamera();
        MakeSprite("below", 0);
        MakeSprite("above", 10);
        // Order 5 falls between the sprites at 0 and 10, and the mesh must too. The closing screen
        // target has nothing left to draw.
        var canvas = NewCanvas(sortingOrder: 5).GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        Add<Image>(NewRect("image", canvas.transform, 10, 10));

        Assert.Equal(["target:SolidColor", "sprite:below", "ui", "sprite:above", "target:Nothing"], Drawn());
    }

    [Fact]
    public void Without_a_camera_the_overlay_clears_the_screen_itself()
    {
        Add<Image>(NewRect("image", NewCanvas().transform, 10, 10));

        // With no camera to clear the screen, a clearing target is added just before the UI.
        Assert.Equal(["target:Nothing", "target:SolidColor", "ui"], Drawn());
    }
}

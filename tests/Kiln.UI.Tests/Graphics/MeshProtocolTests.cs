/*
 * Checks the path from UI graphics to a frame list: components fill meshes, mesh effects rewrite
 * them, and UIRenderer.Emit turns the result into draw items. The tests build a small tree with
 * the UITest helpers, emit it, then compare vertices and counts with values worked out by hand.
 * The world is 800x600, so a rect centred on the canvas has its middle at (400, 300), and y grows
 * upwards.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace Kiln.UI.Tests.Graphics;

public sealed class MeshProtocolTests : UITest
{
    /// <summary>Records the mesh it is given and turns every vertex red and one unit to the right.</summary>
    private sealed class Reddener : BaseMeshEffect
    {
        /// <summary>
        /// Gains one entry per ModifyMesh call, so its length counts the rebuilds that ran the
        /// effect.
        /// </summary>
        public List<int> SeenVertexCounts { get; } = [];

        public override void ModifyMesh(VertexHelper vh)
        {
            SeenVertexCounts.Add(vh.currentVertCount);
            var v = new UIVertex();
            for (int i = 0; i < vh.currentVertCount; i++)
            {
                // The vertex is read into a local, so the change is lost unless SetUIVertex writes
                // it back.
                vh.PopulateUIVertex(ref v, i);
                v.color = new Color32(255, 0, 0, 255);
                v.position = new Vector3(v.position.x + 1, v.position.y, 0);
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void A_mesh_effect_sees_the_filled_mesh_and_its_changes_reach_the_frame_list()
    {
        var canvas = NewCanvas();
        var rect = NewRect("image", canvas.transform, 100, 50);
        Add<Image>(rect);
        var effect = Add<Reddener>(rect);
        var frame = new FrameList();

        UIRenderer.Emit(frame);

        Assert.Equal([4], effect.SeenVertexCounts);
        var item = Assert.Single(frame.Items.ToArray());
        Assert.Equal(DrawItemKind.Mesh, item.Kind);
        var vertices = frame.Vertices.Slice(item.VertexStart, item.VertexCount).ToArray();
        Assert.All(vertices, v => Assert.Equal((255, 0, 0), (v.R, v.G, v.B)));
        // A centred 100x50 rect spans x 350 to 450 and y 275 to 325; the effect adds 1 to x,
        // giving 351 and 451.
        Assert.Equal([351f, 351f, 451f, 451f], vertices.Select(v => v.X));
        Assert.Equal([275f, 325f, 325f, 275f], vertices.Select(v => v.Y));
        Assert.Equal(6, item.IndexCount);
    }

    [Fact]
    public void A_mesh_is_rebuilt_only_when_marked_dirty_and_disabling_the_effect_rebuilds_it_plain()
    {
        var canvas = NewCanvas();
        var rect = NewRect("image", canvas.transform, 100, 50);
        var image = Add<Image>(rect);
        var effect = Add<Reddener>(rect);

        Canvas.ForceUpdateCanvases();
        // Nothing is marked dirty before this second update, so the effect must not be called
        // again.
        Canvas.ForceUpdateCanvases();
        Assert.Single(effect.SeenVertexCounts);

        image.color = new Color(0, 1, 0);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(2, effect.SeenVertexCounts.Count);

        effect.enabled = false;
        // Disabling the effect marks the mesh dirty, but the rebuild skips the effect: the count
        // stays at 2 and the vertices show the image's own green.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(2, effect.SeenVertexCounts.Count);
        Assert.All(image.mesh.Vertices, v => Assert.Equal(new Color32(0, 255, 0, 255), v.color));
    }

    [Fact]
    public void A_shadow_draws_a_tinted_offset_copy_first()
    {
        var canvas = NewCanvas();
        var rect = NewRect("image", canvas.transform, 10, 10);
        Add<Image>(rect);
        var shadow = Add<Shadow>(rect);
        shadow.effectDistance = new Vector2(2, -3);
        shadow.effectColor = new Color(0, 0, 0, 1);
        var frame = new FrameList();

        UIRenderer.Emit(frame);

        var vertices = frame.Vertices.ToArray();
        // Here the quad comes out as six vertices, two triangles without shared corners, and the
        // shadow doubles that to 12. The copy comes first, with corner (395, 295) plus (2, -3) =
        // (397, 292); the original starts at index 6.
        Assert.Equal(12, vertices.Length);
        Assert.Equal((397f, 292f, (byte)0), (vertices[0].X, vertices[0].Y, vertices[0].R));
        Assert.Equal((395f, 295f, (byte)255), (vertices[6].X, vertices[6].Y, vertices[6].R));
    }

    [Fact]
    public void Cross_fade_and_group_alpha_tint_what_is_drawn()
    {
        var canvas = NewCanvas();
        var rect = NewRect("image", canvas.transform, 10, 10);
        var image = Add<Image>(rect);
        Add<CanvasGroup>(rect).alpha = 0.5f;
        image.CrossFadeColor(new Color(1, 0, 0, 1), 1, false, true);
        Frame(0.25f);
        Frame(0.25f);
        var frame = new FrameList();

        UIRenderer.Emit(frame);

        var v = frame.Vertices[0];
        // Half way through a fade from white to red, green and blue are at 0.5, and the group
        // halves alpha; 0.5 * 255 = 127.5 rounds to 128.
        Assert.Equal((255, 128, 128, 128), (v.R, v.G, v.B, v.A));
    }

    [Fact]
    public void A_mask_clips_the_meshes_under_it()
    {
        var canvas = NewCanvas();
        var mask = NewRect("mask", canvas.transform, 100, 100);
        Add<RectMask2D>(mask);
        Add<Image>(NewRect("wide", mask, 300, 20));
        var frame = new FrameList();

        UIRenderer.Emit(frame);

        var xs = frame.Vertices.ToArray().Select(v => v.X).ToArray();
        // Unclipped, the 300 wide image would span 250 to 550.
        Assert.Equal(350, xs.Min());
        Assert.Equal(450, xs.Max());
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_a_mask_graphic_can_stay_hidden()
    {
        // The canvas that must draw last is made first, so creation order alone would fail the
        // test.
        var high = NewCanvas("high", 2);
        Add<Image>(NewRect("on top", high.transform, 10, 10)).color = new Color(0, 0, 1);
        var low = NewCanvas("low", 1);
        var maskRect = NewRect("mask", low.transform, 50, 50);
        Add<Image>(maskRect);
        Add<Mask>(maskRect).showMaskGraphic = false;
        Add<Image>(NewRect("under", maskRect, 10, 10)).color = new Color(1, 0, 0);
        var frame = new FrameList();

        UIRenderer.Emit(frame);

        Assert.Equal(["under", "on top"], UIRenderer.DrawOrder.Where(e => e.Visible).Select(e => e.Graphic.Name));
        Assert.Equal(2, frame.Count);
        Assert.Equal(255, frame.Vertices[0].R);
        Assert.Equal(255, frame.Vertices[frame.Items[1].VertexStart].B);
    }

    private sealed class BrokenGraphic : MaskableGraphic
    {
        protected override void OnPopulateMesh(VertexHelper vh) => throw new InvalidOperationException("no data");
    }

    [Fact]
    public void A_graphic_whose_fill_fails_draws_nothing_and_the_rest_still_draws()
    {
        var canvas = NewCanvas();
        var broken = Add<BrokenGraphic>(NewRect("broken", canvas.transform, 10, 10));
        Add<Image>(NewRect("fine", canvas.transform, 10, 10));
        var errors = new List<string>();
        Log.MessageReceived += (message, _, type) => { if (type == LogType.Exception) errors.Add(message); };
        var frame = new FrameList();

        UIRenderer.Emit(frame);

        Assert.Empty(broken.mesh.Vertices);
        Assert.Equal(1, frame.Count);
        // The errors are read after a frame step, so the test does not depend on the message
        // arriving during Emit.
        Frame();
        Assert.Contains(errors, e => e.Contains("no data"));
    }
}

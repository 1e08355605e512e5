/*
 * Checks how a rect transform derives its size and position from its parent, anchors, offsets and
 * pivot. Most tests build a root panel of a known size, put a child under it and compare the
 * results with values worked out by hand. Sizes and offsets are compared directly, positions with
 * a small tolerance. The resize test also uses the shared journal to see which callbacks ran.
 */
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Transforms;

public sealed class RectTransformTests : EngineTest
{
    private static RectTransform Panel(float width, float height)
    {
        var rect = (RectTransform)new GameObject("panel", typeof(RectTransform)).transform;
        rect.sizeDelta = new Vector2(width, height);
        return rect;
    }

    private static RectTransform Child(RectTransform parent)
    {
        var rect = (RectTransform)new GameObject("child", typeof(RectTransform)).transform;
        // Keeps local values, so the child is laid out by its anchors and not by where it stood
        // before.
        rect.SetParent(parent, false);
        return rect;
    }

    [Fact]
    public void A_stretched_child_takes_the_parent_size_minus_its_offsets()
    {
        var parent = Panel(400f, 200f);
        var child = Child(parent);
        child.anchorMin = Vector2.zero;
        child.anchorMax = Vector2.one;
        child.offsetMin = new Vector2(10f, 20f);
        child.offsetMax = new Vector2(-30f, -40f);

        Assert.Equal(new Vector2(360f, 140f), child.rect.size);
        // The size delta is the size minus the anchored span: 360 - 400 = -40 and 140 - 200 = -60.
        Assert.Equal(new Vector2(-40f, -60f), child.sizeDelta);
        Assert.Equal(new Vector2(10f, 20f), child.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.offsetMax);
        // The child's centre: parent rect is (-200,-100)-(200,100); the child spans (-190,-80)-(170,60).
        Approx.Equal(new Vector3(-10f, -10f, 0f), child.localPosition);
    }

    [Fact]
    public void The_anchored_position_is_kept_when_the_parent_resizes()
    {
        var parent = Panel(100f, 100f);
        var child = Child(parent);
        child.anchorMin = child.anchorMax = new Vector2(1f, 1f);
        child.anchoredPosition = new Vector2(-10f, -10f);
        // The parent's upper right corner is at (50, 50) from its centre, and 10 back on each axis
        // gives 40.
        Approx.Equal(new Vector3(40f, 40f, 0f), child.localPosition);

        // The corner moves to x = 150, so the local position becomes 140 while the anchored
        // position stays -10.
        parent.sizeDelta = new Vector2(300f, 100f);
        Approx.Equal(new Vector3(140f, 40f, 0f), child.localPosition);
        Assert.Equal(new Vector2(-10f, -10f), child.anchoredPosition);
    }

    [Fact]
    public void World_corners_follow_pivot_scale_and_position()
    {
        var panel = Panel(100f, 50f);
        // With the pivot at the lower left corner, the position is that corner. The scaled size is
        // 200 by 100, and corners run from lower left through upper left and upper right to lower
        // right.
        panel.pivot = Vector2.zero;
        panel.localScale = new Vector3(2f, 2f, 1f);
        panel.position = new Vector3(10f, 10f, 0f);
        var corners = panel.GetWorldCorners();
        Approx.Equal(new Vector3(10f, 10f, 0f), corners[0]);
        Approx.Equal(new Vector3(10f, 110f, 0f), corners[1]);
        Approx.Equal(new Vector3(210f, 110f, 0f), corners[2]);
        Approx.Equal(new Vector3(210f, 10f, 0f), corners[3]);
    }

    [Fact]
    public void Size_with_current_anchors_and_the_resized_callback()
    {
        var parent = Panel(200f, 100f);
        var child = Child(parent);
        child.gameObject.AddComponent<ResizeWatcher>();
        child.anchorMin = new Vector2(0f, 0f);
        child.anchorMax = new Vector2(1f, 0f);
        // The anchors span the parent's 200 units along x, so a width of 50 is stored as a size
        // delta of -150.
        child.SetSizeWithCurrentAnchors(0, 50f);
        child.SetSizeWithCurrentAnchors(1, 30f);
        Assert.Equal(new Vector2(50f, 30f), child.rect.size);

        // Drops the lines written by the set-up resizes, leaving only what the parent's change
        // causes.
        Journal.Clear();
        parent.sizeDelta = new Vector2(400f, 100f);
        // The new width is 400 - 150 = 250, reported once.
        Assert.Equal(["resized 250"], Journal);
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_plain_one_in_place()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(3f, 4f, 5f);
        var rect = child.AddComponent<RectTransform>();
        // The object's transform is now the new component, so a reference taken before the call
        // would be the old one. Parent, child slot and local position carry over.
        Assert.Same(rect, child.transform);
        Assert.Same(root.transform, rect.parent);
        Assert.Same(rect, root.transform.GetChild(0));
        Approx.Equal(new Vector3(3f, 4f, 5f), rect.localPosition);
    }

    private sealed class ResizeWatcher : Behaviour
    {
        private void OnRectResized() => Journal.Add($"resized {((RectTransform)transform).rect.width}");
    }
}

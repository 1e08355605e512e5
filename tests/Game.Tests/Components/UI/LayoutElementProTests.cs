/*
 * Checks where a LayoutElementPro takes its sizes from: nothing, a stored value, a child or a
 * referenced rectangle. NewElement puts the element in a column that sets child heights from the
 * layout, so a test can compare what the element reports with the height it really gets. Followed
 * rectangles carry a DimensionsChange notifier, and its listener count shows whether the element
 * is subscribed exactly once or has let go. Layout results are read only after Frame.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Components.UI;

/// <summary>A column (a vertical group that sets its children's heights) holding the linked element under test.</summary>
public sealed class LayoutElementProTests : GameWorldTest
{
    [Fact]
    public void With_every_source_off_the_sizes_are_unset_whatever_was_stored()
    {
        var (element, _) = NewElement();
        element.minWidth = element.minHeight = element.preferredWidth = element.preferredHeight = 50;

        Frame();

        // -1 stands for an unset size; with the sources off, the stored 50s do not come through.
        Assert.Equal((-1f, -1f, -1f, -1f), (element.minWidth, element.minHeight, element.preferredWidth, element.preferredHeight));
    }

    [Fact]
    public void A_value_source_keeps_the_stored_size()
    {
        var (element, _) = NewElement(e =>
        {
            e.preferredHeightEnable = LayoutElementPro.EnableType.Value;
            e.preferredHeight = 70;
        });

        Frame();

        // The first number is what the element reports, the second the height the column gave it
        // in place of the 10 it was created with.
        Assert.Equal((70f, 70f), (element.PreferredHeight, Height(element)));
    }

    [Fact]
    public void A_followed_child_gives_its_height_and_a_resize_lays_the_column_out_again()
    {
        var (element, _) = NewElement(e => e.preferredHeightEnable = LayoutElementPro.EnableType.ChildRect, childHeights: [120]);
        Frame();
        Assert.Equal(120, Height(element));

        var child = (RectTransform)element.transform.GetChild(0);
        // Only the child's rectangle changes; no call tells the element, which has to notice
        // through its subscription.
        child.sizeDelta = new Vector2(child.sizeDelta.x, 150);
        Frame();

        Assert.Same(child, element.childReference);
        Assert.Equal((150f, 150f), (element.PreferredHeight, Height(element)));
    }

    [Fact]
    public void A_child_with_a_layout_element_gives_that_elements_size_not_its_rects()
    {
        var (element, _) = NewElement(e => e.preferredHeightEnable = LayoutElementPro.EnableType.ChildRect, childHeights: [120]);
        // The child's rectangle is 120 high, but its own layout element asks for 80, and that
        // takes precedence.
        element.transform.GetChild(0).gameObject.AddComponent<LayoutElement>().preferredHeight = 80;

        Frame();

        Assert.Equal(80, Height(element));
    }

    [Fact]
    public void Without_a_child_at_the_index_the_child_sizes_are_unset()
    {
        var (element, _) = NewElement(e =>
        {
            // The two children have the indices 0 and 1, so index 2 is just past the end.
            e.childIndex = 2;
            e.preferredHeightEnable = LayoutElementPro.EnableType.ChildRect;
        }, childHeights: [120, 130]);

        Frame();

        Assert.Null(element.childReference);
        Assert.Equal(-1, element.PreferredHeight);
    }

    [Fact]
    public void Changing_the_children_moves_the_following_to_the_new_child_at_the_index()
    {
        var (element, _) = NewElement(e => e.preferredHeightEnable = LayoutElementPro.EnableType.ChildRect, childHeights: [120]);
        Frame();
        var first = (RectTransform)element.transform.GetChild(0);
        var second = NewRect("second", element.transform, 90);

        // The new child was appended at index 1; moving it to the front puts it at the followed
        // index 0 and pushes the first one out.
        second.SetAsFirstSibling();
        Frame();

        Assert.Same(second, element.childReference);
        // The former child must lose its listener, or its resizes would go on disturbing the
        // column.
        Assert.Equal(0, first.GetComponent<DimensionsChange>()!.OnDimensionsChange.RuntimeListenerCount);
        Assert.Equal(90, Height(element));
    }

    [Fact]
    public void A_referenced_element_elsewhere_is_followed_and_let_go_while_disabled()
    {
        var canvas = new GameObject("canvas", typeof(RectTransform), typeof(Canvas));
        // The reference lives under a canvas of its own, so no parent or child relation links it
        // to the element.
        var reference = NewRect("reference", canvas.transform, 40);
        var (element, column) = NewElement(e =>
        {
            e.preferredHeightEnable = LayoutElementPro.EnableType.Reference;
            e.reference = reference;
        });
        Frame();
        Assert.Equal(40, Height(element));
        // NewRect adds no DimensionsChange, so the notifier found here was put on the reference by
        // the element.
        var notifier = reference.GetComponent<DimensionsChange>()!.OnDimensionsChange;
        Assert.Equal(1, notifier.RuntimeListenerCount);

        element.enabled = false;
        Assert.Equal(0, notifier.RuntimeListenerCount);
        element.enabled = true;
        // A further round of switching must still leave a single listener; one that was not
        // removed, or was added twice, would show in the count.
        element.enabled = false;
        element.enabled = true;
        Assert.Equal(1, notifier.RuntimeListenerCount);

        reference.sizeDelta = new Vector2(100, 65);
        Frame();
        Assert.Equal(65, Height(element));

        // Destroying the element while it is enabled has to release the subscription as well.
        EngineObject.DestroyImmediate(element);
        Assert.Equal(0, notifier.RuntimeListenerCount);
        Assert.NotNull(column);
    }

    [Fact]
    public void A_kept_child_is_followed_again_after_enabling_when_there_are_too_few_children()
    {
        var canvas = new GameObject("canvas", typeof(RectTransform), typeof(Canvas));
        var kept = NewRect("kept", canvas.transform, 30);
        var (element, _) = NewElement(e =>
        {
            // The item has no children, so index 3 finds nothing and the child reference set by
            // hand is kept instead of being cleared.
            e.childIndex = 3;
            e.preferredHeightEnable = LayoutElementPro.EnableType.ChildRect;
            e.childReference = kept;
        });
        Frame();
        var notifier = kept.GetComponent<DimensionsChange>()!.OnDimensionsChange;

        element.enabled = false;
        element.enabled = true;

        Assert.Same(kept, element.childReference);
        Assert.Equal(1, notifier.RuntimeListenerCount);
        kept.sizeDelta = new Vector2(100, 45);
        Frame();
        Assert.Equal(45, Height(element));
    }

    /// <summary>
    /// Builds canvas, column and item. The column controls child heights without stretching them to
    /// fill its 400, so the item's height is the one the element asks for. The item stays inactive
    /// until its children and the setup are in place, so the element first becomes active with its
    /// final settings. No heights means no children.
    /// </summary>
    private static (LayoutElementPro Element, RectTransform Column) NewElement(Action<LayoutElementPro>? setup = null, float[]? childHeights = null)
    {
        var canvas = new GameObject("canvas", typeof(RectTransform), typeof(Canvas));
        var column = NewRect("column", canvas.transform, 400);
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childControlHeight = true;
        group.childForceExpandHeight = false;
        var item = NewRect("item", column, 10);
        item.gameObject.SetActive(false);
        foreach (var (height, i) in (childHeights ?? []).Select((h, i) => (h, i))) NewRect("child" + i, item, height);
        var element = item.gameObject.AddComponent<LayoutElementPro>();
        setup?.Invoke(element);
        item.gameObject.SetActive(true);
        return (element, column);
    }

    /// <summary>
    /// Keeping local values on parenting and giving a fixed width of 100 lets a test vary the
    /// height alone. With both anchors at one point the size delta is the size itself.
    /// </summary>
    private static RectTransform NewRect(string name, Transform parent, float height)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        rect.sizeDelta = new Vector2(100, height);
        return rect;
    }

    /// <summary>
    /// Reads the height the layout has assigned, which is separate from the PreferredHeight the
    /// element reports.
    /// </summary>
    private static float Height(LayoutElementPro element) => ((RectTransform)element.transform).rect.height;
}

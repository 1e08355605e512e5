/*
 * Checks that a UIWindow passes one sorting layer and one order to its canvas, its sorting group
 * and the UILayers below it. Most tests build a window with NewWindow, hang layers under it with
 * NewLayer, run a Frame, and then read the values on the Canvas and SortingGroup components. The
 * sorting layer comes from the name of the window's parent object, so that name matters in each
 * setup. The last tests stand apart: they pin the name tables of UIChildrenDict, the CanvasLayer
 * component and the empty control list of a new QnWindow.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Game.Tests.Windows;

public sealed class UIWindowTests : GameWorldTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so these layer names are registered before a
    /// window takes its parent's name as its layer.
    /// </summary>
    public UIWindowTests() => SortingLayer.SetLayers("Default", "Normal", "Top");

    /// <summary>A window root (canvas, sorting group, window) under a parent named after its sorting layer.</summary>
    static UIWindow NewWindow(string layerParent = "Normal")
    {
        var parent = new GameObject(layerParent, typeof(RectTransform));
        var go = new GameObject("Bag", typeof(RectTransform));
        // The object stays inactive until it has its parent, canvas and group, so the window finds
        // all of them when it is activated. Activating earlier would let it start without a parent
        // to name its layer.
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<Canvas>();
        go.AddComponent<SortingGroup>();
        var window = go.AddComponent<UIWindow>();
        go.SetActive(true);
        return window;
    }

    static UILayer NewLayer(UIWindow window, int layerDiff, string name = "Layer")
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.SetActive(false);
        go.transform.SetParent(window.transform, false);
        var layer = go.AddComponent<UILayer>();
        // The offset is set while the object is still inactive, so the layer already has it when
        // it first becomes active.
        layer.layerDiff = layerDiff;
        go.SetActive(true);
        return layer;
    }

    [Fact]
    public void A_window_takes_its_sorting_layer_from_its_parent_at_creation_and_keeps_it()
    {
        UIWindow window = NewWindow("Normal");

        Assert.Equal("Normal", window.sortingLayerName);
        Assert.Same(window.GetComponent<Canvas>(), window.canvas);
        Assert.True(window.canvas!.overrideSorting);
        Assert.Equal("Normal", window.canvas.sortingLayerName);
        Assert.Equal("Normal", window.sortingGroup!.sortingLayerName);

        // Moving the window under an object named after another valid layer changes nothing, even
        // after a frame: the parent's name counts only at creation.
        window.transform.SetParent(new GameObject("Top", typeof(RectTransform)).transform, false);
        Frame();
        Assert.Equal("Normal", window.canvas.sortingLayerName);
    }

    [Fact]
    public void Setting_the_order_puts_it_on_the_canvas_the_group_and_every_layer_at_its_offset()
    {
        UIWindow window = NewWindow();
        UILayer layer = NewLayer(window, 5);
        Frame();

        // The first argument is the depth and the second the order. A layer with offset 5
        // therefore ends at 200 + 5 = 205, while the window's own canvas and group stay at 200.
        window.SetSortingOrder(3, 200);

        Assert.Equal((3, 200, 200, 200), (window.depth, window.GetSortingOrder(), window.canvas!.sortingOrder, window.sortingGroup!.sortingOrder));
        // NewLayer adds only a UILayer, so the canvas, group and raycaster found here came with
        // that component.
        var layerCanvas = layer.GetComponent<Canvas>()!;
        var layerGroup = layer.GetComponent<SortingGroup>()!;
        Assert.Equal((205, "Normal", true), (layerCanvas.sortingOrder, layerCanvas.sortingLayerName, layerCanvas.overrideSorting));
        Assert.Equal((205, "Normal"), (layerGroup.sortingOrder, layerGroup.sortingLayerName));
        Assert.NotNull(layer.GetComponent<GraphicRaycaster>());
    }

    [Fact]
    public void The_window_sorts_as_one_only_while_it_has_no_layer()
    {
        UIWindow window = NewWindow();
        Assert.True(window.sortingGroup!.enabled);

        UILayer first = NewLayer(window, 1, "First");
        UILayer second = NewLayer(window, 2, "Second");
        Frame();
        Assert.False(window.sortingGroup.enabled);

        // With two layers, destroying one must leave the group off; it comes back on only when the
        // last is gone. A frame runs after each Destroy before the result is read.
        EngineObject.Destroy(first.gameObject);
        Frame();
        Assert.False(window.sortingGroup.enabled);
        EngineObject.Destroy(second.gameObject);
        Frame();
        Assert.True(window.sortingGroup.enabled);

        // Null is accepted by both calls without an exception and leaves the group enabled.
        window.AddUILayer(null);
        window.RemoveUILayer(null);
        Assert.True(window.sortingGroup.enabled);
    }

    [Fact]
    public void A_window_enabled_again_applies_an_order_that_was_only_stored()
    {
        UIWindow window = NewWindow();
        UILayer layer = NewLayer(window, 5);
        Frame();
        window.SetSortingOrder(0, 10);

        // Assigning the field only stores 40, and the canvas stays at 10. Turning the component
        // off and on applies it, which also moves the layer to 40 + 5 = 45.
        window.sortingOrder = 40;
        Assert.Equal(10, window.canvas!.sortingOrder);

        window.enabled = false;
        window.enabled = true;
        Assert.Equal(40, window.canvas.sortingOrder);
        Assert.Equal(45, layer.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void Layers_draw_above_the_window_in_the_order_of_their_offsets_not_of_the_hierarchy()
    {
        var screen = new GameObject("UIRoot", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        UIWindow window = NewWindow();
        // The window's parent is moved, not the window, so the window stays under the object that
        // named its layer.
        window.transform.parent!.SetParent(screen.transform, false);
        var body = window.gameObject.AddComponent<Image>();
        // High is created before Low, so the hierarchy order is the reverse of the expected one.
        // With the window at 10 the orders are 12 for High and 11 for Low, and Low must draw
        // first.
        UILayer high = NewLayer(window, 2, "High");
        UILayer low = NewLayer(window, 1, "Low");
        var highImage = high.gameObject.AddComponent<Image>();
        var lowImage = low.gameObject.AddComponent<Image>();
        window.SetSortingOrder(0, 10);
        Frame();
        Canvas.ForceUpdateCanvases();

        var order = UIRenderer.DrawOrder.Select(e => e.Graphic).ToList();
        Assert.True(order.IndexOf(body) < order.IndexOf(lowImage) && order.IndexOf(lowImage) < order.IndexOf(highImage),
            string.Join(", ", order.Select(g => g.gameObject.Name)));
    }

    [Fact]
    public void A_layer_without_a_window_above_it_is_reported_and_keeps_its_own_order()
    {
        var go = new GameObject("Loose", typeof(RectTransform));
        // The object is a root, so the layer has no window to take an order from. Its canvas stays
        // at 0 and does not get the offset 7.
        go.AddComponent<UILayer>().layerDiff = 7;
        Frame();

        Assert.Contains(Logged.Of(LogType.Warning), m => m.Contains("no window above it", StringComparison.Ordinal));
        Assert.Equal(0, go.GetComponent<Canvas>()!.sortingOrder);
    }

    /// <summary>
    /// The whole name must match, whatever its case: "btn" and "BTN" are basic, but "btnClose" is
    /// not, although it starts with one.
    /// </summary>
    [Theory]
    [InlineData("btn", true)]
    [InlineData("BTN", true)]
    [InlineData("ButtonEx", true)]
    [InlineData("RectTransform", true)]
    [InlineData("GameObject", true)]
    [InlineData("Panel", true)]
    [InlineData("btnClose", false)]
    public void Basic_names_ignore_case(string name, bool basic) => Assert.Equal(basic, UIChildrenDict.IsBasicName(name));

    /// <summary>
    /// A name that is not in the table in exactly this case comes back unchanged, as
    /// "recttransform" and "Slider" do. Two type names may share one short form.
    /// </summary>
    [Theory]
    [InlineData("RecycleVScrollRectEx", "LSREx")]
    [InlineData("RecycleHScrollRectEx", "LSREx")]
    [InlineData("LoopHorizontalScrollRectOEx", "LoopHSREx")]
    [InlineData("LoopVerticalScrollRectOEx", "LoopVSREx")]
    [InlineData("InputField", "IField")]
    [InlineData("RectTransform", "RTransform")]
    [InlineData("recttransform", "recttransform")]
    [InlineData("Slider", "Slider")]
    public void Simple_type_names_come_from_the_table_in_exact_case(string name, string simple) =>
        Assert.Equal(simple, UIChildrenDict.ToSimpleTypeName(name));

    [Fact]
    public void A_canvas_layer_puts_its_canvas_on_its_sorting_layer_and_follows_a_new_one_at_once()
    {
        var go = new GameObject("Hud", typeof(RectTransform));
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        var layer = go.AddComponent<CanvasLayer>();
        go.SetActive(true);
        // No layer has been assigned yet, so "Normal" is what a CanvasLayer applies by default
        // when activated.
        Assert.Equal("Normal", canvas.sortingLayerName);

        // No frame runs between the assignment and the check, so the setter itself must update the
        // canvas.
        layer.SortingLayer = "Top";
        Assert.Equal(("Top", "Top"), (canvas.sortingLayerName, layer.sortingLayer));
    }

    [Fact]
    public void Control_tables_start_empty()
    {
        var go = new GameObject("Template", typeof(RectTransform));
        Assert.Empty(go.AddComponent<QnWindow>().allControls);
        // Pins the numeric value, so a renumbering of the enum fails here.
        Assert.Equal(245, (int)UIChildrenDict.ControlType.AlphaGroup);
    }
}

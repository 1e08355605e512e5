/*
 * Builds a window template outside the canvas, copies it under the canvas root and checks that the
 * list's items keep their row template's place across the scroll axis.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Lists;

/// <summary>
/// A list placed off the canvas centre in a window copied from a template tree outside the canvas: its row template
/// stands at the middle of its content.
/// </summary>
public sealed class RecycleListPlacementTests : UIWorldTest
{
    [Fact]
    public void Items_stand_across_the_axis_where_their_template_stood_in_the_content()
    {
        using var scripts = new RealScripts(("ui/rows.qn", "fn refresh(item, index) { }"));
        var template = new GameObject("Window", typeof(RectTransform));
        // Inactive while it is put together, so the list in it does not start up before the copy
        // is activated.
        template.SetActive(false);
        var window = (RectTransform)template.transform;
        (window.anchorMin, window.anchorMax, window.sizeDelta) = (Vector2.zero, Vector2.one, Vector2.zero);
        RectTransform view = NewRect("List", window, 380, 400, -230, -10);
        RectTransform content = NewRect("Content", view, 380, 400);
        // The row stands 20 right of the content's middle, the x expected of the items below.
        RectTransform row = NewRect("Row", content, 300, 40, 20, 0);
        var list = view.gameObject.AddComponent<RecycleVScrollRectEx>();
        list.content = content;
        list.PrefabItems = [new() { prefabObject = row.gameObject }];

        GameObject copy = EngineObject.Instantiate(template, Root.transform);
        copy.SetActive(true);
        var shown = copy.GetComponentInChildren<RecycleVScrollRectEx>()!;
        shown.SetRefreshCallback(scripts.Load("/ui/rows.qn").GetFunction("refresh"));
        shown.totalCount = 3;
        shown.RefillCells();

        // Three rows of 40 take 120 of the 400 high view, so all are shown.
        Assert.Equal(3, shown.shownCount);
        Assert.All(shown.shownItems, entry => Assert.Equal(20, entry.Item.anchoredPosition.x, 3));
    }
}

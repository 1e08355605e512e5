/*
 * Tests the vertical and horizontal recycling lists with real script functions as their callbacks.
 * The constructor loads one script, NewList builds a list around its templates and sets the init
 * and refresh callbacks, and each test sets a total count and calls RefillCells to fill the view.
 * Tests then scroll by moving the content and run a frame, which lets the list take up and give
 * back items. The script records each init and refresh call, so Count can tell how many items were
 * made and how many entries were filled.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.UI;
using toqn.runtime;

namespace Game.Tests.Lists;

/// <summary>
/// Script-driven recycling lists with their callbacks as real script functions: a 300x300 list at the canvas
/// centre whose content first holds its templates, "Row" (30 high) and "Header" (50 high).
/// </summary>
public sealed class RecycleListTests : UIWorldTest
{
    /// <summary>
    /// Entries 0, 10, 20 and so on select "Header", the others "Row". The function select_bad
    /// returns a number where a template name is expected, and distinct_fills uses a map to count
    /// an index once however often it was filled.
    /// </summary>
    const string Script = """
        var inits = []
        var fills = []
        var header_every = 10
        fn select(i) {
            if i % header_every == 0 { return "Header" }
            return "Row"
        }
        fn select_bad(i) { return 7 }
        fn init(type, item) { inits.push(type) }
        fn refresh(item, index) { fills.push(index) }
        // Rows of 20 and 40 by turns: the first n entries measure 30 n, less 10 for an odd n.
        fn size(n) { return Vector2(300, 30 * n - 10 * (n % 2)) }
        fn init_count() { return inits.length }
        fn fill_count() { return fills.length }
        fn distinct_fills() {
            var seen = {}
            for i in fills { seen[i] = true }
            return seen.length
        }
        fn init_types() { return inits.join(",") }
        """;

    readonly RealScripts _scripts;
    readonly QnObject _list;
    /// <summary>
    /// The templates in the order they were given to NewList.
    /// </summary>
    readonly List<GameObject> _templates = [];

    public RecycleListTests()
    {
        // After the base's reset of the process, which stops any machine.
        _scripts = new RealScripts(("ui/list.qn", Script));
        _list = _scripts.Load("/ui/list.qn");
    }

    public override void Dispose()
    {
        // The script machine goes before the base takes the world down.
        _scripts.Dispose();
        base.Dispose();
    }

    QnFunction Function(string name) => _list.GetFunction(name)!;

    long Count(string name) => (long)_list.Call(name, [])!;

    /// <summary>A list with its templates in its content, set up when it becomes active.</summary>
    T NewList<T>(bool multi, params (string Name, float Length)[] templates)
        where T : RecycleScrollRect, IQnRecycleScrollRect
    {
        RectTransform view = NewRect("List", Root.transform, 300, 300);
        // Adding the component to an inactive object holds back its setup until the content and
        // templates are in place; activating it below runs that setup.
        view.gameObject.SetActive(false);
        RectTransform content = NewRect("Content", view, 300, 300);
        var list = view.gameObject.AddComponent<T>();
        list.content = content;
        // Clamped movement without inertia keeps the list from drifting on after a test has placed
        // the content.
        list.movementType = ScrollRect.MovementType.Clamped;
        list.inertia = false;
        var prefabs = new List<RecycleScrollRectPrefab>();
        foreach (var (name, length) in templates)
        {
            // A template's length lies along the scroll axis; across it the template fills the 300
            // of the view.
            RectTransform template = typeof(T) == typeof(RecycleHScrollRectEx)
                ? NewRect(name, content, length, 300)
                : NewRect(name, content, 300, length);
            _templates.Add(template.gameObject);
            prefabs.Add(new RecycleScrollRectPrefab { prefabObject = template.gameObject });
        }
        // The template settings are declared on each concrete list and not on a common base, so
        // they are set type by type.
        if (list is RecycleVScrollRectEx v)
        {
            v.PrefabItems = prefabs;
            v.UseMultiPrefabs = multi;
        }
        else if (list is RecycleHScrollRectEx h)
        {
            h.PrefabItems = prefabs;
            h.UseMultiPrefabs = multi;
        }
        view.gameObject.SetActive(true);
        // Callbacks come after activation because setting one on a list whose pool was never made
        // throws.
        list.SetInitCallback(Function("init"));
        list.SetRefreshCallback(Function("refresh"));
        return list;
    }

    /// <summary>
    /// Gives the scroll distance as a positive number: scrolling on moves the content up in y on
    /// axis 1 but left, to negative x, on axis 0.
    /// </summary>
    static float Offset(RecycleScrollRect list, int axis) =>
        axis == 1 ? list.content!.anchoredPosition.y : -list.content!.anchoredPosition.x;

    static void ScrollTo(RecycleScrollRect list, int axis, float offset)
    {
        // The position is a struct, so the changed copy has to be written back; the other axis
        // keeps its value.
        var p = list.content!.anchoredPosition;
        p[axis] = axis == 1 ? offset : -offset;
        list.content.anchoredPosition = p;
    }

    public static TheoryData<int> Axes => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Axes))]
    public void A_thousand_entries_scrolled_end_to_end_reuse_a_view_full_of_items(int axis)
    {
        RecycleScrollRect list = axis == 1
            ? NewList<RecycleVScrollRectEx>(false, ("Row", 30))
            : NewList<RecycleHScrollRectEx>(false, ("Row", 30));
        list.totalCount = 1000;
        list.RefillCells();
        Frame();
        // 300 of view divided by 30 for a row.
        Assert.Equal(10, list.shownCount);

        int most = 0;
        // Steps of 7 are shorter than a row, so no entry is skipped, and most positions cut a row
        // at both ends and show 11.
        for (float offset = 0; offset <= 30 * 1000 - 300; offset += 7)
        {
            ScrollTo(list, axis, offset);
            Frame();
            most = int.Max(most, list.shownCount);
        }
        // The last step of 7 stops at 29694, so the end at 29700 is set by hand.
        ScrollTo(list, axis, 30 * 1000 - 300);
        Frame();

        Assert.Equal(11, most);
        Assert.Equal(990, list.shownItems[0].Index);
        Assert.Equal(999, list.shownItems[^1].Index);
        Assert.InRange(Count("init_count"), 11, 12);
        // Together with the distinct count, this shows that each entry was filled exactly once on
        // the way down.
        Assert.Equal(1000, Count("fill_count"));
        Assert.Equal(1000, Count("distinct_fills"));
        Assert.Equal(30 * 1000, list.content!.sizeDelta[axis]);
    }

    [Fact]
    public void Items_stand_one_after_another_at_the_lengths_the_size_callback_gives()
    {
        var list = NewList<RecycleVScrollRectEx>(false, ("Row", 30));
        list.SetCalcSizeCallback(Function("size"));
        list.totalCount = 1000;
        list.RefillCells();
        Frame();

        Assert.Equal(30 * 1000, list.content!.sizeDelta.y);
        var tops = list.shownItems.Select(s => -s.Item.anchoredPosition.y).ToArray();
        // The callback gives the length of the first n entries, not of one: size(1) = 20, size(2)
        // = 60 and size(3) = 80 are the tops of entries 1, 2 and 3.
        Assert.Equal([0f, 20, 60, 80, 120, 140, 180, 200, 240, 260], tops);

        list.ScrollToCell(500, 0);
        Frame();
        Assert.Equal(500, list.firstShownIndex);
        // The start of entry 500 is size(500) = 30 * 500.
        Assert.Equal(15000f, Offset(list, 1));
    }

    [Theory]
    [MemberData(nameof(Axes))]
    public void New_items_keep_the_template_s_own_placement_across_the_list_wherever_the_list_stands(int axis)
    {
        RecycleScrollRect list = axis == 1
            ? NewList<RecycleVScrollRectEx>(false, ("Row", 30))
            : NewList<RecycleHScrollRectEx>(false, ("Row", 30));
        ((RectTransform)list.transform).anchoredPosition = new Vector2(-200, 120);
        var template = _templates[0].GetComponent<RectTransform>()!;
        var across = template.anchoredPosition;
        // Index 1 - axis is the direction across the list: x for a vertical list, y for a
        // horizontal one.
        across[1 - axis] = 12;
        template.anchoredPosition = across;
        list.totalCount = 20;
        list.RefillCells();
        Frame();

        Assert.All(list.shownItems, shown => Assert.Equal(12f, shown.Item.anchoredPosition[1 - axis]));
    }

    [Fact]
    public void Pools_are_kept_by_the_items_current_name_and_each_new_item_is_set_up_once()
    {
        var list = NewList<RecycleVScrollRectEx>(true, ("Row", 30), ("Header", 50));
        list.SetSelectTypeCallback(Function("select"));
        list.totalCount = 100;
        list.RefillCells();
        Frame();

        Assert.Equal("Header", list.shownItems[0].Item.gameObject.Name);
        Assert.Equal("Row", list.shownItems[1].Item.gameObject.Name);
        Assert.StartsWith("Header,Row,Row", (string)_list.Call("init_types", [])!, StringComparison.Ordinal);

        // A script renames a row; once it leaves the view it waits on the stack of its new name, which no entry asks for.
        list.shownItems[1].Item.gameObject.Name = "Renamed";
        // Entry 1 spans 50 to 80, below the header of 50, so an offset of 300 takes it out of
        // view.
        ScrollTo(list, 1, 300);
        Frame();
        ScrollTo(list, 1, 0);
        Frame();
        Assert.DoesNotContain(list.shownItems, s => s.Item.gameObject.Name == "Renamed");
        Assert.Contains(list.transform.Cast<Transform>(), t => t.gameObject.Name == "Renamed" && !t.gameObject.activeSelf);
    }

    [Fact]
    public void Children_left_in_the_content_wait_in_reverse_order_under_an_inactive_holder_beside_it()
    {
        var list = NewList<RecycleVScrollRectEx>(true, ("Row", 30), ("Header", 50));

        Transform holder = list.transform.Find("InitPrefabs")!;
        Assert.NotNull(holder);
        Assert.False(holder.gameObject.activeSelf);
        Assert.Same(list.content!.parent, holder.parent);
        // The content held Row and then Header.
        Assert.Equal(["Header", "Row"], holder.Cast<Transform>().Select(t => t.gameObject.Name));
        Assert.Equal(0, list.content.childCount);
        Assert.Same(_templates[1], list.GetPrefabObject("Header"));
        // A name without a template throws here, whereas a refill logs an error for it.
        Assert.Throws<KeyNotFoundException>(() => list.GetPrefabObject("Footer"));
    }

    [Fact]
    public void The_errors_name_what_is_missing_and_leave_the_other_entries_alone()
    {
        // There is no Header template, yet the select function asks for one at entry 0; entries 1
        // and 2 are rows and still appear.
        var fresh = NewList<RecycleVScrollRectEx>(true, ("Row", 30));
        fresh.SetSelectTypeCallback(Function("select"));
        fresh.SetRefreshCallback(null);
        fresh.totalCount = 3;
        fresh.RefillCells();

        var errors = Logged.Of(LogType.Error).ToList();
        Assert.Contains("SamplePrefab is null! PrefabType: Header", errors);
        // One message for each of the two rows, which are shown though nothing fills them.
        Assert.Equal(2, errors.Count(e => e == "未设置RecycleScrollRect组件的刷新回调！"));
        Assert.Equal(2, fresh.shownCount);

        fresh.SetSelectTypeCallback(Function("select_bad"));
        // The wrong return type is not caught by the list but reaches the caller.
        Assert.Throws<InvalidCastException>(() => fresh.RefillCells());
    }

    [Fact]
    public void A_list_without_templates_has_no_pool_and_says_so_at_every_use()
    {
        RectTransform view = NewRect("Empty", Root.transform, 300, 300);
        view.gameObject.SetActive(false);
        var list = view.gameObject.AddComponent<RecycleVScrollRectEx>();
        list.content = NewRect("Content", view, 300, 300);
        view.gameObject.SetActive(true);

        // Setup on activation fails and is logged as an exception, leaving the list without a
        // pool.
        Assert.Contains(Logged.Entries, e => e.Type == LogType.Exception && e.Message.Contains("no item template", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => list.SetRefreshCallback(Function("refresh")));
        Assert.Throws<InvalidOperationException>(() => list.Dispose());
        list.PrefabItems.Add(new RecycleScrollRectPrefab { prefabObject = new GameObject("Row", typeof(RectTransform)) });
        list.Init();
        // Adding a template and calling Init again does not make up for the failed setup.
        Assert.Throws<InvalidOperationException>(() => list.GetPrefabObject("Row"));
    }

    [Fact]
    public void A_disposed_list_keeps_its_items_and_fills_nothing_until_a_refresh_callback_is_set_again()
    {
        // With multi off the first template serves all entries, so "Ignored" must not turn up
        // among the items.
        var list = NewList<RecycleVScrollRectEx>(false, ("Row", 30), ("Ignored", 50));
        list.totalCount = 20;
        list.RefillCells();
        long filled = Count("fill_count");
        list.Dispose();

        // Three rows leave the view and three new entries come in; they get items but no fill.
        ScrollTo(list, 1, 90);
        Frame();
        Assert.Equal(filled, Count("fill_count"));
        Assert.Contains("未设置RecycleScrollRect组件的刷新回调！", Logged.Of(LogType.Error));
        Assert.All(list.shownItems, s => Assert.Equal("Row", s.Item.gameObject.Name));

        list.SetRefreshCallback(Function("refresh"));
        list.RefreshCells();
        // Setting the callback makes the list usable again, and RefreshCells fills each shown item
        // once.
        Assert.Equal(filled + list.shownCount, Count("fill_count"));
    }
}

/*
 * Runs one table of script functions against both the vertical and the horizontal recycling list.
 * The constructor only loads lists.qn, because the direction is a parameter of the test: a test
 * that needs a list calls NewList first, which builds it and passes it to the script's setup. Rows
 * doubles the table, once per direction, and fills in the one answer that depends on it. The
 * scroll test then follows a value event from the list to the script, and the last test has the
 * script make a list itself, without NewList.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Bindings;

/// <summary>
/// The recycling list bindings from a script, for both twins: a 300x300 list at the canvas centre whose content
/// first holds its templates "Row" (60 long) and "Header" (90 long), the list using one template unless a row says.
/// </summary>
public sealed class RecycleListBindingTests : BindingScriptTest
{
    public RecycleListBindingTests()
        : base("/lists.qn")
    {
    }

    /// <summary>
    /// Builds the list in the wanted direction and ends with the script's setup, so it must run
    /// before any script function that works on the list.
    /// </summary>
    void NewList(bool vertical, bool multi = false)
    {
        RectTransform view = NewRect("List", Root.transform, 300, 300);
        // Content and templates are assigned while the object is inactive; switching it on before
        // that would start the list without them.
        view.gameObject.SetActive(false);
        RectTransform content = NewRect("Content", view, 300, 300);
        RecycleScrollRect list = vertical ? view.gameObject.AddComponent<RecycleVScrollRectEx>() : view.gameObject.AddComponent<RecycleHScrollRectEx>();
        list.content = content;
        // Without inertia the list does not glide on after a scroll, so later frames leave the
        // position alone.
        list.inertia = false;
        // Width and height swap with the direction, so a "Row" is 60 long along the scrolling axis
        // in both. The 300 long view then holds 300 / 60 = 5 rows either way, which lets both
        // directions share one table of answers.
        List<RecycleScrollRectPrefab> templates =
        [
            new() { prefabObject = (vertical ? NewRect("Row", content, 300, 60) : NewRect("Row", content, 60, 300)).gameObject },
            new() { prefabObject = (vertical ? NewRect("Header", content, 300, 90) : NewRect("Header", content, 90, 300)).gameObject },
        ];
        // The two properties are set through the concrete classes, hence a branch for each
        // direction with the same values.
        if (list is RecycleVScrollRectEx v)
        {
            (v.PrefabItems, v.UseMultiPrefabs) = (templates, multi);
        }
        else if (list is RecycleHScrollRectEx h)
        {
            (h.PrefabItems, h.UseMultiPrefabs) = (templates, multi);
        }
        view.gameObject.SetActive(true);
        Frame();
        Call("setup", list);
    }

    /// <summary>
    /// Answers shared by both directions. VERTICAL is a placeholder that Rows replaces;
    /// a_list_without_pool names RecycleVScrollRectEx for both, so its answer does not follow the
    /// direction.
    /// </summary>
    static readonly (string Function, object?[] Args, string Expected)[] Table =
    [
        ("fill", [20L], "ok:5 5 0 entry 4"),
        ("fill_without_refresh", [], "ok:0 3"),
        ("flags", [], "ok:true true false false"),
        ("multi_flag_later", [], "ok:true Row,Row"),
        ("scroll_flag_read_without_test", [], "ok:false"),
        ("templates", [], "ok:System_Object true Row"),
        ("unknown_template", [], "traced:The list List has no item template named \"Footer\""),
        ("template_of_a_number", [], "traced:Arguments mismatch, can't find override method for GetPrefabObject(int)"),
        ("content_and_transform", [], "ok:Content List"),
        ("data_source", [], "ok:System_Object nil true"),
        ("flag_getter_with_argument", [], "silent"),
        ("source_setter_with_two", [], "silent"),
        ("callback_from_a_string", [], "traced:Arguments mismatch, can't find override method for SetInitCallback(string)"),
        ("init_again", [], "ok:Header"),
        ("size_callback", [], "ok:3"),
        ("size_callback_cleared", [], "ok:true"),
        ("dispose_drops_callbacks", [], "ok:0"),
        ("new_list_with_argument", [], "traced:Arguments mismatch, can't find override method for __new(int)"),
        ("a_list_without_pool", [], "traced:the RecycleVScrollRectEx is not attached to a scene object"),
        ("base_list_member", [], "ok:VERTICAL true"),
    ];

    public static TheoryData<bool, string, object?[], string> Rows()
    {
        var rows = new TheoryData<bool, string, object?[], string>();
        foreach (bool vertical in new[] { true, false })
        {
            foreach (var (function, args, expected) in Table)
            {
                // For base_list_member, "ok:VERTICAL true" becomes "ok:true true" for the vertical
                // list and "ok:false true" for the horizontal one; entries without the placeholder
                // pass through unchanged.
                rows.Add(vertical, function, args, expected.Replace("VERTICAL", vertical ? "true" : "false", StringComparison.Ordinal));
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(bool vertical, string function, object?[] args, string expected)
    {
        NewList(vertical);

        AssertOutcome(function, expected, args);
    }

    /// <summary>
    /// The far end differs by direction: the vertical position runs down to 0 there, the horizontal
    /// one up to 1.
    /// </summary>
    [Theory]
    [InlineData(true, "(0.0, 0.0)")]
    [InlineData(false, "(1.0, 0.0)")]
    public void A_script_listens_on_the_lists_own_value_event_and_hears_where_it_scrolled(bool vertical, string end)
    {
        NewList(vertical);

        AssertOutcome("listen", "ok:RecycleScrollRect_ScrollValueEvent");
        Frame();
        Call("scroll_to", 19L);
        Frame();

        // Only the end of the record is compared, so events heard before the last one do not
        // matter; the type check fails first if the script heard nothing and returns nil.
        Assert.EndsWith("Vector2 " + end, Assert.IsType<string>(Call("heard")));
    }

    [Theory]
    [InlineData("h", "ok:RecycleHScrollRectEx true nil System_Object")]
    [InlineData("v", "ok:RecycleVScrollRectEx true nil System_Object")]
    public void A_new_list_belongs_to_no_scene_object(string kind, string expected) => AssertOutcome("new_list", expected, kind);
}

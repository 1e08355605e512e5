using KilnEngine;
using KilnEngine.UI;
using UIPrym;

namespace Game.Tests.Bindings;

/// <summary>
/// The layout group bindings from a script: a horizontal row and a vertical column of three 50x50 children, each
/// with a per-gap list of its own, and a grid of four 40x40 children whose settings asset lays four children out in
/// lines of three and one.
/// </summary>
public sealed class LayoutBindingTests : BindingScriptTest
{
    readonly HorizontalLayoutGroupPRYM _row;
    readonly GridLayoutGroupPRYM _grid;

    public LayoutBindingTests()
        : base("/layout.qn")
    {
        _row = Group<HorizontalLayoutGroupPRYM>("Row", 0);
        var column = Group<VerticalLayoutGroupPRYM>("Column", -200);
        _row.spacingList = [10, 20];
        column.spacingList = [5];
        RectTransform gridRect = NewRect("Grid", Root.transform, 300, 300, 0, 100);
        _grid = gridRect.gameObject.AddComponent<GridLayoutGroupPRYM>();
        for (int i = 0; i < 4; i++)
        {
            NewRect("Cell" + i, gridRect, 40, 40);
        }
        var settings = new GridLayoutSettings();
        settings.settings.Add(new GridLayoutSetting { childrenCount = 4, lineCount = [3, 1] });
        _grid.gridLayoutSettings = settings;
        Frame();
        Call("setup", _row, column, _grid);
    }

    T Group<T>(string name, float y)
        where T : LayoutGroup
    {
        RectTransform rect = NewRect(name, Root.transform, 300, 50, 0, y);
        var group = rect.gameObject.AddComponent<T>();
        for (int i = 0; i < 3; i++)
        {
            NewRect(name + i, rect, 50, 50);
        }
        return group;
    }

    public static TheoryData<string, object?[], string> Rows => new()
    {
        { "linear_defaults", [], "ok:0.0 true true System_Object" },
        { "linear_settings", [], "ok:4.0 false false" },
        { "spacing_from_a_string", [], "traced:Arguments mismatch, can't find override method for set_spacing(string)" },
        { "flag_from_an_integer", [], "traced:Arguments mismatch, can't find override method for set_childControlWidth(int)" },
        { "spacing_list_none", [], "ok:nil" },
        // A list or asset a getter hands out carries the root's or the engine object's class; the setters take it by
        // what it is, so scripts pass them on, and refuse an object of another kind under the same class.
        { "shared_spacing_list", [], "ok:true" },
        { "grid_lists_from_the_row", [], "ok:true true" },
        { "spacing_list_of_another_class", [], "traced:Arguments mismatch, can't find override method for set_spacingList(EngineObject)" },
        { "settings_asset_handed_back", [], "ok:true" },
        { "settings_asset_of_another_class", [], "traced:Arguments mismatch, can't find override method for set_gridLayoutSettings(Object)" },
        { "vertical_group", [], "ok:VerticalLayoutGroupPRYM 0.0" },
        { "constraint_count", [0L], "ok:1" },
        { "constraint_count", [3L], "ok:3" },
        { "enumerations", [], "ok:3 1 7" },
        { "cell_size", [], "ok:(40.0, 30.0)" },
        { "cell_size_from_an_integer", [], "traced:Arguments mismatch, can't find override method for set_cellSize(int)" },
        { "grid_lists", [], "ok:System_Object System_Object" },
        { "settings_asset", [], "ok:EngineObject nil" },
        { "linear_member_on_a_grid", [], "traced:Unable to cast object of type 'UIPrym.GridLayoutGroupPRYM' to type 'UIPrym.HorizontalOrVerticalLayoutGroupPRYM'." },
        { "getter_with_argument", [], "traced:Arguments mismatch, can't find override method for get_constraintCount(int)" },
        { "base_member_on_a_grid", [], "ok:TextAnchor.UpperLeft" },
        { "new_row", [], "ok:HorizontalLayoutGroupPRYM 0.0" },
        { "new_row_with_argument", [], "traced:Arguments mismatch, can't find override method for __new(int)" },
        { "new_grid", [], "ok:GridLayoutGroupPRYM (100.0, 100.0) 2 0" },
        // Neither registers a constructor: the machine refuses the call itself, the host hears nothing.
        { "new_column", [], "silent" },
        { "new_base", [], "silent" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(string function, object?[] args, string expected) => AssertOutcome(function, expected, args);

    [Fact]
    public void A_constraint_set_over_a_settings_entry_lasts_until_the_next_layout_pass()
    {
        Assert.Equal(22L, Call("constraint"));

        AssertOutcome("loosen", "ok:0");
        Frame();

        Assert.Equal(22L, Call("constraint"));
    }

    [Fact]
    public void The_list_the_row_already_holds_lays_nothing_out_again_and_another_list_does()
    {
        Frame();
        RectTransform first = (RectTransform)_row.transform.GetChild(0);
        first.anchoredPosition = new Vector2(999, 0);

        AssertOutcome("same_spacing_list_again", "ok:nil");
        Frame();
        Assert.Equal(999, first.anchoredPosition.x);

        AssertOutcome("column_list_on_the_row", "ok:nil");
        Frame();
        Assert.NotEqual(999, first.anchoredPosition.x);
    }

    [Fact]
    public void Only_a_changed_setting_lays_the_row_out_again()
    {
        _row.spacingList = null;
        Frame();
        RectTransform first = (RectTransform)_row.transform.GetChild(0);
        first.anchoredPosition = new Vector2(999, 0);

        AssertOutcome("clear_spacing_list", "ok:nil");
        Frame();
        Assert.Equal(999, first.anchoredPosition.x);

        AssertOutcome("wider_spacing", "ok:nil");
        Frame();
        Assert.NotEqual(999, first.anchoredPosition.x);
    }
}

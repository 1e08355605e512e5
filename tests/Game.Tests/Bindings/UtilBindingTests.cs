/*
 * Calls the utility functions through util.qn on a small object tree and compares each answer or
 * error text. The constructor builds the tree and a drop-down and passes both to the script's
 * setup; apart from that, each row is one call. The rows cover finding components and objects by
 * path, layers and sorting layers, drop-down options, the test for gone objects, bounds and
 * sleeping.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Bindings;

/// <summary>
/// The utility function bindings from a script: a canvas object "Root" holding "Panel" (an image) and under it
/// "Label" (a text), and a drop-down without options.
/// </summary>
public sealed class UtilBindingTests : BindingScriptTest
{
    public UtilBindingTests()
        : base("/util.qn")
    {
        // This "Root" is a separate object from the Root of the base class: the script searches
        // below this one, while the drop-down further down hangs under the other.
        var root = new GameObject("Root", typeof(RectTransform), typeof(Canvas));
        RectTransform panel = NewRect("Panel", root.transform, 100, 100);
        panel.gameObject.AddComponent<Image>();
        // The text mixes Chinese and Latin letters, so find_below_a_transform also shows that such
        // text reaches the script unchanged.
        NewRect("Label", panel, 100, 20).gameObject.AddComponent<Text>().text = "名字 name";
        var dropdown = NewRect("Choice", Root.transform, 200, 30).gameObject.AddComponent<Dropdown>();
        Frame();
        Call("setup", root, dropdown);
    }

    /// <summary>
    /// Paths start at the object searched and do not look deeper by themselves: "Panel/Label" is
    /// found, "Label" alone gives nil. A layer may be a name or a number, "UI" and 5 both ending as
    /// 5; an unknown name turns into -1, which is refused. Gone is true for nil and for a destroyed
    /// object but false for 0 or a string. Sleeping for -2 answers -1. The first row takes its
    /// platform from App, so it holds wherever the tests run.
    /// </summary>
    public static TheoryData<string, object?[], string> Rows => new()
    {
        { "constants", [], $"ok:{App.platform} false true" },
        { "new_util", [], "ok:Util" },
        { "new_util_with_argument", [], "traced:Arguments mismatch, can't find override method for __new(int)" },
        { "find_component", ["Panel/Label"], "ok:Text Label" },
        { "find_component", ["Panel/Nowhere"], "ok:nil" },
        { "find_component_flagged", [], "ok:Label" },
        { "find_component_from_a_transform", [], "ok:Label" },
        { "find_component_of_nil", [], "traced:Object reference not set to an instance of an object." },
        { "find_component_with_a_name", [], "traced:Arguments mismatch, can't find override method for FCC(GameObject, string, string)" },
        { "find_below_a_transform", [], "ok:名字 name" },
        { "find_below_an_object", [], "traced:Arguments mismatch, can't find override method for FTCC(GameObject, string, Type)" },
        { "find_all", ["Panel"], "ok:2" },
        { "find_all", ["Nowhere"], "traced:Object reference not set to an instance of an object." },
        { "find_all_on_an_object", ["Panel"], "ok:0" },
        { "find_object", ["Panel/Label"], "ok:Label" },
        { "find_object", ["Label"], "ok:nil" },
        { "find_object_below_a_transform", [], "ok:Label" },
        { "find_object_of_nil", [], "traced:Object reference not set to an instance of an object." },
        { "layer_by", ["UI"], "ok:5 5" },
        { "layer_by", [5L], "ok:5 5" },
        { "layer_by", ["No Such Layer"], "traced:value ('-1') must be a non-negative value. (Parameter 'value')" },
        { "layer_by", [true], "traced:Arguments mismatch, can't find override method for SetLayer(GameObject, bool)" },
        { "sorting_layer", [], "ok:Top" },
        { "sorting_layer_without_canvas", [], "traced:Panel has no canvas to set the sorting layer of" },
        { "dropdown_without_options", [], "traced:Index was out of range. Must be non-negative and less than the size of the collection. (Parameter 'index')" },
        { "dropdown_options", [], "ok:红 red" },
        { "gone", [null], "ok:true" },
        { "gone", [0L], "ok:false" },
        { "gone", ["Panel"], "ok:false" },
        { "gone_after_destroy", [], "ok:false true" },
        { "gone_of_an_array", [], "traced:NOT_SUPPORT_VALUE_TYPE" },
        { "bounds", [], "ok:false true true" },
        { "sleep", [30L], "ok:30" },
        { "sleep", [-2L], "ok:-1" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(string function, object?[] args, string expected) => AssertOutcome(function, expected, args);
}

/*
 * Builds one small scene per test and checks what a script gets back from the window, layer, table
 * and debug bindings. The constructor finishes the scene and passes four objects to the script's
 * setup function, because the functions named in the rows work on what setup received. Each test
 * then names one script function, and the inherited AssertOutcome compares its outcome with the
 * expected text.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Bindings;

/// <summary>
/// The window root, object table and debug switch bindings from a script: a window on its own canvas with a layer
/// below it, a table of a scene object and a text component, and an object marked debug-only (hidden at creation).
/// </summary>
public sealed class WindowBindingTests : BindingScriptTest
{
    public WindowBindingTests()
        : base("/windows.qn")
    {
        var parent = new GameObject("Normal", typeof(RectTransform));
        var windowObject = new GameObject("Bag", typeof(RectTransform), typeof(Canvas));
        windowObject.transform.SetParent(parent.transform, false);
        var window = windowObject.AddComponent<UIWindow>();
        var layerObject = new GameObject("Layer", typeof(RectTransform), typeof(Canvas));
        layerObject.transform.SetParent(windowObject.transform, false);
        var layer = layerObject.AddComponent<UILayer>();

        var tableObject = new GameObject("Table");
        // The object stays inactive until the list is filled, so the table first becomes active
        // with both entries in place. One entry holds a game object and the other a component, as
        // the lookup rows need both kinds.
        tableObject.SetActive(false);
        var table = tableObject.AddComponent<GameObjectContainer>();
        table.allObjects =
        [
            new() { name = "badge", gameObject = new GameObject("Badge") },
            new() { name = "label", gameObject = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>() },
        ];
        tableObject.SetActive(true);
        var marked = new GameObject("Cheats");
        marked.AddComponent<DebugUI>();
        Frame();
        Call("setup", window, layer, table, marked);
    }

    /// <summary>
    /// Each row pairs a script function with its outcome. A wrong argument count on a field gives
    /// "silent", while a method or property setter gives "traced:" and a message listing the
    /// argument types it received, such as SetSortingOrder(int, string).
    /// </summary>
    public static TheoryData<string, string> Rows => new()
    {
        { "order_field_only_stores", "ok:7 0 9 2" },
        { "order_field_getter_with_argument", "silent" },
        { "order_field_setter_with_two", "silent" },
        { "order_method_mismatch", "traced:Arguments mismatch, can't find override method for SetSortingOrder(int, string)" },
        { "order_method_without_arguments", "traced:Arguments mismatch, can't find override method for SetSortingOrder()" },
        { "layer_name_field", "ok:Top Normal" },
        { "canvas_field", "ok:Canvas" },
        { "add_layer_object", "traced:Arguments mismatch, can't find override method for AddUILayer(Component)" },
        { "add_layer_nil", "ok:nil" },
        { "new_window", "ok:UIWindow 0" },
        { "window_component_member", "ok:true" },
        { "table_lookups", "ok:Badge nil badge,label" },
        { "table_component_entry", "ok:Text nil" },
        { "table_list_handed_back", "ok:System_Object true" },
        { "table_lookup_of_nil", "traced:Value cannot be null. (Parameter 'name')" },
        { "table_getter_with_argument", "silent" },
        { "debug_switch", "ok:false true true false" },
        { "debug_setter_with_an_integer", "traced:Arguments mismatch, can't find override method for set_EnableDebug(int)" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(string function, string expected) => AssertOutcome(function, expected);

    /// <summary>
    /// Kept apart from the rows because it passes a third argument, true, which the theory's call
    /// does not.
    /// </summary>
    [Fact]
    public void A_static_property_getter_with_an_argument_is_a_mismatch_not_a_field_error() =>
        AssertOutcome("debug_getter_with", "traced:Arguments mismatch, can't find override method for get_EnableDebug(bool)", true);
}

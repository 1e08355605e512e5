using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Wrapper;

/// <summary>Script constructor calls on the real machine: only a class that registers a constructor makes an object.</summary>
public sealed class ConstructorTests : BindingScript
{
    public ConstructorTests()
        : base("/constructors.qn")
    {
    }

    /// <summary>A script class and what its constructor call gives: the made object's class, or the script error.</summary>
    public static TheoryData<string, string> Classes => new()
    {
        // Abstract, or with no public constructor: a base's constructor must not stand in for theirs.
        { "HorizontalOrVerticalLayoutGroupPRYM", "class HorizontalOrVerticalLayoutGroupPRYM has no constructor" },
        { "VerticalLayoutGroupPRYM", "class VerticalLayoutGroupPRYM has no constructor" },
        { "AdditionClickEvent", "class AdditionClickEvent has no constructor" },
        { "AdditionClickEventWithDrag", "class AdditionClickEventWithDrag has no constructor" },
        { "StoreSDK", "class StoreSDK has no constructor" },
        { "AssetRequest", "class AssetRequest has no constructor" },
        { "VasketSdk", "class VasketSdk has no constructor" },
        // Their subclasses that register one make their own objects.
        { "HorizontalLayoutGroupPRYM", "HorizontalLayoutGroupPRYM" },
        { "VasketSdkDefault", "VasketSdkDefault" },
        // Components of the UI toolkit are made on their scene objects only, never alone by a script.
        { "Image", "class Image has no constructor" },
        { "RawImage", "class RawImage has no constructor" },
        { "Text", "class Text has no constructor" },
        { "InputField", "class InputField has no constructor" },
        { "Slider", "class Slider has no constructor" },
        { "Toggle", "class Toggle has no constructor" },
        { "ToggleGroup", "class ToggleGroup has no constructor" },
        { "Outline", "class Outline has no constructor" },
        { "CanvasScaler", "class CanvasScaler has no constructor" },
        { "AspectRatioFitter", "class AspectRatioFitter has no constructor" },
        { "LayoutElement", "class LayoutElement has no constructor" },
        { "GridLayoutGroup", "class GridLayoutGroup has no constructor" },
        { "EventSystem", "class EventSystem has no constructor" },
        { "EventTrigger", "class EventTrigger has no constructor" },
        { "Dropdown", "class Dropdown has no constructor" },
        { "RichInputField", "class RichInputField has no constructor" },
        { "RectTransform", "class RectTransform has no constructor" },
        // A component class that registers one still makes its own.
        { "LogViewer", "LogViewer" },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_constructor_call_makes_an_object_of_the_class_or_fails_naming_it(string scriptClass, string expected)
    {
        Assert.Equal(expected, Text("make", scriptClass));
        Assert.Empty(LoggedExceptions);
    }

    [Fact]
    public void A_lens_made_by_a_script_keeps_a_setters_change_under_its_handle_and_needs_its_values()
    {
        Assert.Equal("40.0 3.0 0.1 100.0 | 7.0 | " + Mismatch + "__new()", Text("lens"));
    }
}

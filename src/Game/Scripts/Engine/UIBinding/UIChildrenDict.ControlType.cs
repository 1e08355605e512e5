public partial class UIChildrenDict
{
    /// <summary>The kinds of control a table entry can hold; the values are stored in the templates.</summary>
    public enum ControlType
    {
        Auto = 0,
        Button = 1,
        Text = 3,
        RichText = 4,
        Slider = 5,
        DropDown = 6,
        RichDropdown = 21,
        Image = 7,
        RawImage = 28,
        RichInputField = 8,
        InputField = 9,
        Toggle = 10,
        ToggleGroup = 14,
        SceneObject = 11,
        Control = 12,
        UIRect = 13,
        ButtonEx = 18,
        SpriteView = 19,
        ScrollView = 22,
        RecycleHScrollRectEx = 26,
        RecycleVScrollRectEx = 27,
        LayoutElement = 24,
        AlphaGroup = 245,
    }
}

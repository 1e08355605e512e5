using KilnEngine;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the table's members keep the names the window templates and tools use
/// <summary>
/// The control table of a window template: the controls the scripts reach by name, filled by the editor's
/// binding tools. The host only keeps it.
/// </summary>
public partial class UIChildrenDict : Behaviour
{
    public List<ControlInfo> allControls = [];

    /// <summary>The control names that name a kind of control rather than a control of their own, in lower case.</summary>
    public static readonly HashSet<string> BasicName = new(StringComparer.Ordinal);

    /// <summary>Long type names and the short forms the tools write into generated names.</summary>
    public static readonly Dictionary<string, string> SimplifiedTypeName = new(StringComparer.Ordinal);

    // The toolkit's text and input field handle rich text themselves, so the rich-text entries name the same
    // types as the plain ones and fold into them.
    static readonly Type RichTextType = typeof(Text);
    static readonly Type RichInputFieldType = typeof(InputField);
    const string RichTextTypePrefix = "Rich";

    static UIChildrenDict()
    {
        foreach (string name in new[]
        {
            "bg", "btn", "button", "buttonex", "text", LowerName(RichTextType), "slider", "dropdown", "image",
            LowerName(typeof(GameObject)), LowerName(RichInputFieldType), "inputfield", LowerName(typeof(RectTransform)),
            "amount", "time", "toggle", "panel",
        })
        {
            BasicName.Add(name);
        }
        foreach (var (type, shortName) in new[]
        {
            ("RecycleHScrollRectEx", "LSREx"),
            ("RecycleVScrollRectEx", "LSREx"),
            ("LoopHorizontalScrollRectOEx", "LoopHSREx"),
            ("LoopVerticalScrollRectOEx", "LoopVSREx"),
            ("Scroller", "EnScroller"),
            (typeof(InputField).Name, "IField"),
            (RichInputFieldType.Name, RichTextTypePrefix + "_IField"),
            (typeof(RectTransform).Name, "RTransform"),
        })
        {
            SimplifiedTypeName.TryAdd(type, shortName);
        }
    }

    public static bool IsBasicName(string name) => BasicName.Contains(name.ToLowerInvariant());

    public static string ToSimpleTypeName(string name) => SimplifiedTypeName.TryGetValue(name, out string? simple) ? simple : name;

    static string LowerName(Type type) => type.Name.ToLowerInvariant();
}
#pragma warning restore IDE1006

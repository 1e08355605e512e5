namespace KilnEngine.Scenes;

/// <summary>
/// A placement value a scene document sets on an object's transform, in the order they are applied: rect
/// placement first (anchors before the positions measured from them), then the plain transform. Read and
/// written directly, not through reflection, since every object of every scene sets some of them.
/// </summary>
internal sealed class TransformField(string name, Type type, bool rectOnly, Func<Transform, object> get, Action<Transform, object> set)
{
    public static readonly TransformField[] InOrder =
    [
        Rect("anchorMin", r => r.anchorMin, (r, v) => r.anchorMin = v),
        Rect("anchorMax", r => r.anchorMax, (r, v) => r.anchorMax = v),
        Rect("pivot", r => r.pivot, (r, v) => r.pivot = v),
        Rect("sizeDelta", r => r.sizeDelta, (r, v) => r.sizeDelta = v),
        Rect("anchoredPosition", r => r.anchoredPosition, (r, v) => r.anchoredPosition = v),
        Rect("offsetMin", r => r.offsetMin, (r, v) => r.offsetMin = v),
        Rect("offsetMax", r => r.offsetMax, (r, v) => r.offsetMax = v),
        new("localPosition", typeof(Vector3), false, t => t.localPosition, (t, v) => t.localPosition = (Vector3)v),
        new("localRotation", typeof(Quaternion), false, t => t.localRotation, (t, v) => t.localRotation = (Quaternion)v),
        new("localEulerAngles", typeof(Vector3), false, t => t.localEulerAngles, (t, v) => t.localEulerAngles = (Vector3)v),
        new("localScale", typeof(Vector3), false, t => t.localScale, (t, v) => t.localScale = (Vector3)v),
    ];

    public string Name { get; } = name;

    public Type Type { get; } = type;

    /// <summary>Only a rect transform has it.</summary>
    public bool RectOnly { get; } = rectOnly;

    public object Get(Transform transform) => get(transform);

    public void Set(Transform transform, object value) => set(transform, value);

    private static TransformField Rect(string name, Func<RectTransform, Vector2> get, Action<RectTransform, Vector2> set) =>
        new(name, typeof(Vector2), true, t => get((RectTransform)t), (t, v) => set((RectTransform)t, (Vector2)v));
}

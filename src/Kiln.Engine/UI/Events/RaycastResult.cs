/*
 * Carries one hit from a raycaster to the pointer data; the default value, with no object and no
 * module, stands for hitting nothing.
 */
namespace KilnEngine.UI.Events;

/// <summary>One hit of a UI ray cast.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public BaseRaycaster? module;
    public float distance;
    /// <summary>
    /// GraphicRaycaster stores the place in the draw order here; higher means drawn later.
    /// </summary>
    public int index;
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    public readonly bool isValid => module is not null && gameObject is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => gameObject is null ? "(none)" : $"{gameObject.Name} depth {depth}";
}

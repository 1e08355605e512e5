using KilnEngine.Rendering;
namespace KilnEngine.UI.Events;

/// <summary>What one pointer (the mouse, or a finger) is doing: positions, the objects it entered and pressed, drag and click state.</summary>
public class PointerEventData : BaseEventData
{
    private GameObject? _pointerPress;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int pointerId { get; set; }
    public InputButton button { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }

    /// <summary>The front-most object under the pointer the last time it entered something.</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that handled the press; setting another one keeps the old one as <see cref="lastPress"/>.</summary>
    public GameObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (_pointerPress == value) return;
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    public GameObject? lastPress { get; private set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public GameObject? pointerClick { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    public List<GameObject> hovered { get; } = [];
    public bool eligibleForClick { get; set; }
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public bool dragging { get; set; }

    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0;

    public override string ToString() =>
        $"pointer {pointerId} at {position} enter {pointerEnter?.Name ?? "-"} press {pointerPress?.Name ?? "-"} drag {pointerDrag?.Name ?? "-"}";
}

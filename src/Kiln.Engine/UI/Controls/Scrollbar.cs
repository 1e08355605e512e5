using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>A handle of a relative <see cref="size"/> sliding along a track; its value runs from 0 to 1.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public class ScrollEvent : Signal<float>;

    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    private RectTransform? _handleRect;
    private Direction _direction = Direction.LeftToRight;
    private float _dragStartValue;
    private Vector2 _dragStartPosition;

    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }
    public int numberOfSteps { get => _numberOfSteps; set { _numberOfSteps = value; Set(_value, true); } }
    public ScrollEvent onValueChanged { get; set; } = new();

    public float value
    {
        get
        {
            float v = _value;
            if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool sendCallback)
    {
        float old = value;
        _value = Mathf.Clamp01(input);
        if (old == value) return;
        UpdateVisuals();
        if (sendCallback) onValueChanged?.Invoke(value);
    }

    private int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    public void UpdateVisuals()
    {
        if (_handleRect is null || !EngineObject.IsAlive(_handleRect)) return;
        float movement = Mathf.Clamp01(value) * (1 - size);
        float min = reverse ? 1 - movement - size : movement;
        _handleRect.anchorMin = UIAxis.With(_handleRect.anchorMin, axis, min);
        _handleRect.anchorMax = UIAxis.With(_handleRect.anchorMax, axis, min + size);
    }

    private bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.button == InputButton.Left;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        _dragStartValue = value;
        _dragStartPosition = eventData.position;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        var track = (_handleRect?.parent as RectTransform) ?? rectTransform;
        float length = UIAxis.Get(track.rect.size, axis) * (1 - size) * UIAxis.Get(track.worldScale, axis);
        if (length <= 0) return;
        float moved = UIAxis.Get(eventData.position - _dragStartPosition, axis) / length;
        value = _dragStartValue + (reverse ? -moved : moved);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }
}

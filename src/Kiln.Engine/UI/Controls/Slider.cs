using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>A value in a range, shown by a fill and a handle, set by pressing or dragging along its direction.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public class SliderEvent : Signal<float>;

    private float _minValue;
    private float _maxValue = 1;
    private bool _wholeNumbers;
    private float _value;
    private Direction _direction = Direction.LeftToRight;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }
    public SliderEvent onValueChanged { get; set; } = new();

    public virtual float value { get => _wholeNumbers ? MathF.Round(_value) : _value; set => Set(value, true); }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0 : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    protected virtual void Set(float input, bool sendCallback)
    {
        float v = Mathf.Clamp(input, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (_wholeNumbers) v = MathF.Round(v);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged?.Invoke(v);
    }

    private int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Puts the fill's and the handle's anchors at the normalised value.</summary>
    public void UpdateVisuals()
    {
        float v = normalizedValue;
        if (_fillRect is not null && EngineObject.IsAlive(_fillRect))
        {
            var min = _fillRect.anchorMin;
            var max = _fillRect.anchorMax;
            min = UIAxis.With(min, axis, reverse ? 1 - v : 0);
            max = UIAxis.With(max, axis, reverse ? 1 : v);
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect is not null && EngineObject.IsAlive(_handleRect))
        {
            float at = reverse ? 1 - v : v;
            _handleRect.anchorMin = UIAxis.With(_handleRect.anchorMin, axis, at);
            _handleRect.anchorMax = UIAxis.With(_handleRect.anchorMax, axis, at);
        }
    }

    private bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.button == InputButton.Left;

    private void UpdateDrag(PointerEventData eventData)
    {
        var area = (_handleRect?.parent as RectTransform) ?? (_fillRect?.parent as RectTransform) ?? rectTransform;
        var size = UIAxis.Get(area.rect.size, axis);
        if (size <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        float t = Mathf.Clamp01((UIAxis.Get(local, axis) - UIAxis.Get(area.rect.position, axis)) / size);
        normalizedValue = reverse ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }
}

/*
 * Keeps a number between two limits and shows it through the anchors of a fill and a handle. A
 * press or drag goes to UpdateDrag, which turns the pointer position into a fraction of the area;
 * normalizedValue maps that onto the range and passes it through value to Set. Set clamps, rounds,
 * compares, redraws and then notifies. The value follows the pointer's absolute position, so a
 * press alone makes it jump.
 */
using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>A value in a range, shown by a fill and a handle, set by pressing or dragging along its direction.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    [Serializable]
    public class SliderEvent : Signal<float>;

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]

    private float m_MinValue;
    [SerializedField]
    private float m_MaxValue = 1;
    [SerializedField]
    private bool m_WholeNumbers;
    [SerializedField]
    private float m_Value;
    [SerializedField]
    private Direction m_Direction = Direction.LeftToRight;
    [SerializedField]
    private RectTransform? m_FillRect;
    [SerializedField]
    private RectTransform? m_HandleRect;

    public RectTransform? fillRect { get => m_FillRect; set { m_FillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }
    public Direction direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Sends the current value through Set again to fit the new limit: raising the minimum from 0
    /// to 3 with the value at 1 moves it to 3 and raises the event.
    /// </summary>
    public float minValue { get => m_MinValue; set { m_MinValue = value; Set(m_Value, true); } }
    public float maxValue { get => m_MaxValue; set { m_MaxValue = value; Set(m_Value, true); } }
    public bool wholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, true); } }
    public SliderEvent onValueChanged = new();

    /// <summary>
    /// Rounds on reading as well, because a value loaded into the field has not passed through Set.
    /// </summary>
    public virtual float value { get => m_WholeNumbers ? float.Round(m_Value) : m_Value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal limits span no range to divide by, so the result is 0. With limits 10 and 20, a
        // value of 15 gives 0.5.
        get => KilnMath.Approximately(minValue, maxValue) ? 0 : KilnMath.InverseLerp(minValue, maxValue, value);
        set => this.value = KilnMath.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    protected virtual void Set(float input, bool sendCallback)
    {
        // The limits may be given in falling order, so they are sorted for the clamp only. With
        // minValue 10 and maxValue 0 the value stays within 0 to 10, and the normalised 0 stands
        // for 10.
        float v = KilnMath.Clamp(input, float.Min(minValue, maxValue), float.Max(minValue, maxValue));
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (m_WholeNumbers) v = float.Round(v);
        // This also ends the recursion when a listener writes the same value back.
        if (m_Value == v) return;
        m_Value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged?.Invoke(v);
    }

    private int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Puts the fill's and the handle's anchors at the normalised value.</summary>
    public void UpdateVisuals()
    {
        float v = normalizedValue;
        if (m_FillRect is not null && EngineObject.IsAlive(m_FillRect))
        {
            var min = m_FillRect.anchorMin;
            var max = m_FillRect.anchorMax;
            // The fill grows from the end where the direction starts: at 0.3 it spans 0 to 0.3, or
            // 0.7 to 1 when reversed.
            min = UIAxis.With(min, axis, reverse ? 1 - v : 0);
            max = UIAxis.With(max, axis, reverse ? 1 : v);
            m_FillRect.anchorMin = min;
            m_FillRect.anchorMax = max;
        }
        if (m_HandleRect is not null && EngineObject.IsAlive(m_HandleRect))
        {
            // Both anchors get the same point, so the handle is placed along the axis without
            // being stretched.
            float at = reverse ? 1 - v : v;
            m_HandleRect.anchorMin = UIAxis.With(m_HandleRect.anchorMin, axis, at);
            m_HandleRect.anchorMax = UIAxis.With(m_HandleRect.anchorMax, axis, at);
        }
    }

    private bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.button == InputButton.Left;

    private void UpdateDrag(PointerEventData eventData)
    {
        // The handle's parent is preferred as the area the pointer is measured in, then the fill's
        // parent, then the slider's own rectangle.
        var area = (m_HandleRect?.parent as RectTransform) ?? (m_FillRect?.parent as RectTransform) ?? rectTransform;
        var size = UIAxis.Get(area.rect.size, axis);
        if (size <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        // Subtracting the rectangle's lower corner makes the point relative to its start: with a
        // width of 200 starting at -100, a local 50 gives 150 / 200 = 0.75, or 0.25 when reversed.
        // Points outside are clamped to the ends.
        float t = KilnMath.Clamp01((UIAxis.Get(local, axis) - UIAxis.Get(area.rect.position, axis)) / size);
        normalizedValue = reverse ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a press that may not drag neither selects the slider
        // nor marks it as pressed.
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

/*
 * Turns a stored position from 0 to 1 into handle anchors, and drags of the handle back into a
 * position. The value setter, SetValueWithoutNotify and dragging all end in Set, which clamps,
 * compares, redraws and then notifies. OnBeginDrag has to run before OnDrag, because the movement
 * is measured from the value and pointer position it stores.
 */
using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>A handle of a relative <see cref="size"/> sliding along a track; its value runs from 0 to 1.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    [Serializable]
    public class ScrollEvent : Signal<float>;

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    /// <summary>
    /// Clamped by Set but not rounded; stepping is applied on reading, so the exact position
    /// survives a change of step count.
    /// </summary>
    [SerializedField]

    private float m_Value;
    [SerializedField]
    private float m_Size = 0.2f;
    [SerializedField]
    private int m_NumberOfSteps;
    [SerializedField]
    private RectTransform? m_HandleRect;
    [SerializedField]
    private Direction m_Direction = Direction.LeftToRight;
    private float _dragStartValue;
    private Vector2 _dragStartPosition;

    public RectTransform? handleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }
    public Direction direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }
    public float size { get => m_Size; set { m_Size = KilnMath.Clamp01(value); UpdateVisuals(); } }
    public int numberOfSteps { get => m_NumberOfSteps; set { m_NumberOfSteps = value; Set(m_Value, true); } }
    public ScrollEvent onValueChanged = new();

    public float value
    {
        get
        {
            float v = m_Value;
            // The steps include both ends, hence the division by one less: with 5 steps, 0.3
            // becomes round(1.2) / 4 = 0.25. Counts of 0 and 1 leave the value continuous and
            // avoid dividing by zero.
            if (m_NumberOfSteps > 1) v = float.Round(v * (m_NumberOfSteps - 1)) / (m_NumberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool sendCallback)
    {
        // Compares values as read, after stepping: with 5 steps, going from 0.26 to 0.3 stores the
        // new position but neither redraws nor notifies, as both read 0.25.
        float old = value;
        m_Value = KilnMath.Clamp01(input);
        if (old == value) return;
        UpdateVisuals();
        if (sendCallback) onValueChanged?.Invoke(value);
    }

    private int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    public void UpdateVisuals()
    {
        if (m_HandleRect is null || !EngineObject.IsAlive(m_HandleRect)) return;
        // The handle can only travel the part of the track it does not cover. With size 0.2 and
        // value 0.25 it moves 0.2 and spans 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        float movement = KilnMath.Clamp01(value) * (1 - size);
        float min = reverse ? 1 - movement - size : movement;
        m_HandleRect.anchorMin = UIAxis.With(m_HandleRect.anchorMin, axis, min);
        m_HandleRect.anchorMax = UIAxis.With(m_HandleRect.anchorMax, axis, min + size);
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
        var track = (m_HandleRect?.parent as RectTransform) ?? rectTransform;
        // The pointer travel that takes the value from 0 to 1: a track of 200 at scale 2 with size
        // 0.2 gives 320. A handle filling the track gives 0, and the drag is ignored.
        float length = UIAxis.Get(track.rect.size, axis) * (1 - size) * UIAxis.Get(track.worldScale, axis);
        if (length <= 0) return;
        // Measured from the start of the drag, not from the last event, so small moves add up even
        // when stepping hides them.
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

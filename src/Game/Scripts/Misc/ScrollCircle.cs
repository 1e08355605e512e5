using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

#pragma warning disable IDE1006 // the joystick keeps the names the scripts use
/// <summary>
/// An on-screen joystick on a scroll view: the content is the knob and stays within a circle around the pad's
/// centre. <see cref="ForceVector"/> is the unit direction of the knob, zero while it is centred; the two callbacks
/// hear of a press and a release of the pad.
/// </summary>
public class ScrollCircle : ScrollRect, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>A press or release of the pad, with the pointer record of the event.</summary>
    public delegate void ScrollCirclePointerCallBack(PointerEventData eventData);

    const float NormalizeEpsilon = 1e-5f;
    const float NoForceSqr = 9.9999994e-11f;

    public ScrollCirclePointerCallBack? onPointerUp;
    public ScrollCirclePointerCallBack? onPointerDown;

    Vector2 m_ForceVector;
    float m_Radius;

    /// <summary>The knob's direction: unit length or zero. A longer vector given is normalised; the knob follows, no callback runs.</summary>
    public Vector2 ForceVector
    {
        get => m_ForceVector;
        set
        {
            if (value.magnitude > 1)
            {
                value = Normalized(value);
            }
            m_ForceVector = value;
            SetContentAnchoredPosition(value * m_Radius);
        }
    }

    public bool HasForce => m_ForceVector.sqrMagnitude >= NoForceSqr;

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        if (content is null)
        {
            return;
        }
        MoveKnob(content.anchoredPosition);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        SetContentAnchoredPosition(Vector2.zero);
        m_ForceVector = Vector2.zero;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out Vector2 local);
        Vector2 knob = content is null ? Vector2.zero : content.anchoredPosition;
        MoveKnob(knob + local);
        onPointerDown?.Invoke(eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        SetContentAnchoredPosition(Vector2.zero);
        m_ForceVector = Vector2.zero;
        onPointerUp?.Invoke(eventData);
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_Radius = 0.5f * rectTransform.sizeDelta.x;
    }

    /// <summary>Puts the knob at the point, kept within the circle, and points the direction at it.</summary>
    void MoveKnob(Vector2 p)
    {
        if (p.magnitude > m_Radius)
        {
            p = Normalized(p) * m_Radius;
        }
        SetContentAnchoredPosition(p);
        m_ForceVector = Normalized(p);
    }

    static Vector2 Normalized(Vector2 v)
    {
        float length = v.magnitude;
        return length > NormalizeEpsilon ? v / length : Vector2.zero;
    }
}
#pragma warning restore IDE1006

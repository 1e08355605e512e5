/*
 * Moves a content rectangle within a viewport in response to drags, wheel steps, scroll bars and
 * code. The pointer handlers place the content at once; OnLateUpdate then does the timed part,
 * which is spring-back, inertia, velocity tracking during a drag, and reporting to scroll bars and
 * listeners. The calculations rest on _viewBounds and _contentBounds, both in the viewport's
 * space, so UpdateBounds has to run after a move and before CalculateOffset uses them. The _prev
 * fields hold the state last reported, and comparing with them shows whether anything changed.
 */
using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>
/// A scroll view: its content moves with a dragging pointer inside the viewport, keeps moving after release
/// (inertia, slowing by <see cref="decelerationRate"/> per second) and, when pulled past its edges, springs
/// back (elastic, over about <see cref="elasticity"/> seconds) or stops at them (clamped). Every content move
/// goes through <see cref="SetContentAnchoredPosition"/>.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler, ILayoutElement, ILayoutGroup
{
    /// <summary>Made only by adding the component to a scene object.</summary>
    protected ScrollRect()
    {
    }

    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    [Serializable]
    public class ScrollRectEvent : Signal<Vector2>;

    /// <summary>
    /// In the viewport's space, while _contentStartPosition is an anchored position. OnBeginDrag
    /// sets both, and OnDrag measures from them.
    /// </summary>
    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    private Vector2 _prevPosition;
    private (Vector2 Min, Vector2 Max) _viewBounds;
    private (Vector2 Min, Vector2 Max) _contentBounds;
    private (Vector2 Min, Vector2 Max) _prevViewBounds;
    private (Vector2 Min, Vector2 Max) _prevContentBounds;
    private bool _dragging;
    /// <summary>
    /// Set by a wheel step and cleared at the end of OnLateUpdate, so it softens the spring only
    /// for that frame.
    /// </summary>
    private bool _scrolling;

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1;
    public RectTransform? viewport;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public ScrollRectEvent onValueChanged = new();
    public Vector2 velocity { get; set; }

    protected RectTransform viewRect => viewport is not null && EngineObject.IsAlive(viewport) ? viewport : rectTransform;

    public void StopMovement() => velocity = Vector2.zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Stops content that is still gliding before a drag begins.
        if (eventData.button == InputButton.Left) velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActive() || content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStartLocalCursor);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        // The velocity is left as it is, so OnLateUpdate can carry the content on from the next
        // frame.
        _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != InputButton.Left || !IsActive() || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        // Built from the whole pointer movement since the drag began, not from the last step, so
        // content held back at an edge lines up with the pointer again when it returns.
        var position = _contentStartPosition + (local - _pointerStartLocalCursor);
        // The bounds describe the content where it is now, so the planned move is passed as a
        // difference from the current position.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = _viewBounds.Max - _viewBounds.Min;
            // The offset has just brought the content fully back to its edge; subtracting the
            // rubber part lets some of the pull show again.
            if (offset.x != 0) position.x -= RubberDelta(offset.x, viewSize.x);
            if (offset.y != 0) position.y -= RubberDelta(offset.y, viewSize.y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || content is null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // A wheel turned away from the user scrolls the content down.
        delta.y *= -1;
        if (vertical && !horizontal)
        {
            // With one direction enabled, the stronger wheel axis drives it, so a sideways wheel
            // can scroll a vertical list: x 3 and y -1 become y 3.
            if (float.Abs(delta.x) > float.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0;
        }
        if (horizontal && !vertical)
        {
            if (float.Abs(delta.y) > float.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0;
        }
        if (data.IsScrolling()) _scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only Clamped is held at the edge here. Elastic content may overshoot, and OnLateUpdate
        // brings it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content, on the enabled directions only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        // A disabled direction keeps its present coordinate, so callers can pass a full position
        // without checking the switches.
        if (!horizontal) position.x = content.anchoredPosition.x;
        if (!vertical) position.y = content.anchoredPosition.y;
        if (position != content.anchoredPosition)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    protected virtual void OnLateUpdate()
    {
        ListenToScrollbars();
        if (content is null) return;
        UpdateBounds();
        // Unscaled time keeps the view moving while the game's time scale is zero. The steps below
        // require dt above zero, since they divide by it.
        float dt = Time.unscaledDeltaTime;
        // A zero move asks how far the content is out of place already.
        var offset = CalculateOffset(Vector2.zero);
        if (!_dragging && (offset != Vector2.zero || velocity != Vector2.zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                // The axes are handled apart: one may spring back while the other still glides. An
                // elastic axis within its edges has offset 0 and falls through to inertia.
                if (movementType == MovementType.Elastic && offset[axis] != 0)
                {
                    float speed = v[axis];
                    float smoothTime = elasticity;
                    if (_scrolling) smoothTime *= 3;
                    position[axis] = SmoothDamp(content.anchoredPosition[axis], content.anchoredPosition[axis] + offset[axis], ref speed, smoothTime, dt);
                    // Speeds under 1 unit per second are cut to zero, so the motion ends instead
                    // of fading for ever.
                    if (float.Abs(speed) < 1) speed = 0;
                    v[axis] = speed;
                }
                else if (inertia)
                {
                    // The power makes the slowing independent of the frame rate: at 0.135 a speed
                    // of 1000 falls to about 367 after half a second and to 135 after a whole one.
                    v[axis] *= float.Pow(decelerationRate, dt);
                    if (float.Abs(v[axis]) < 1) v[axis] = 0;
                    position[axis] += v[axis] * dt;
                }
                else
                {
                    v[axis] = 0;
                }
            }
            velocity = v;
            if (movementType == MovementType.Clamped)
            {
                // Inertia may have carried the new position past an edge, so it is corrected
                // before it is applied.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            // Must run before UpdatePrevData, while _prevPosition still holds the last frame's
            // place. The blend evens out jerky steps, and a pointer held still lets the velocity
            // sink, so release after a pause gives little glide.
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, dt * 10);
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars();
            onValueChanged?.Invoke(normalizedPosition);
            // Stored after the event, so a move made by a listener is recorded as well and does
            // not raise the event again next frame.
            UpdatePrevData();
        }
        _scrolling = false;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    public float horizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    /// <summary>
    /// Gives 0 when the lower edges of view and content meet (left or bottom) and 1 when the upper
    /// edges meet. The result is not clamped, so content pulled past an edge reads below 0 or above
    /// 1.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.Max[axis] - _contentBounds.Min[axis];
        float viewSize = _viewBounds.Max[axis] - _viewBounds.Min[axis];
        // Nothing is hidden in this case, and the division below would be by zero or nearly so.
        if (contentSize <= viewSize || KilnMath.Approximately(contentSize, viewSize))
            return _viewBounds.Min[axis] > _contentBounds.Min[axis] ? 1 : 0;
        // With content from -50 to 250 and a view from 0 to 100, this is 50 / 200 = 0.25.
        return (_viewBounds.Min[axis] - _contentBounds.Min[axis]) / (contentSize - viewSize);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        // Pending layout changes may still alter the content's size, on which the hidden length
        // depends.
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float hidden = (_contentBounds.Max[axis] - _contentBounds.Min[axis]) - (_viewBounds.Max[axis] - _viewBounds.Min[axis]);
        // Inverse of the getter: with 200 hidden, a value of 0.25 puts the content's lower edge 50
        // below the view's.
        float contentMin = _viewBounds.Min[axis] - value * hidden;
        float shift = contentMin - _contentBounds.Min[axis];
        if (float.Abs(shift) <= 0.01f) return;
        var p = content.anchoredPosition;
        p[axis] += shift;
        // Written directly and not through SetContentAnchoredPosition, so the horizontal and
        // vertical switches do not hold this move back, and an override of that method does not
        // see it.
        content.anchoredPosition = p;
        // Leftover speed would carry the content away from the place just set. The other axis
        // keeps its speed.
        velocity = UIAxis.With(velocity, axis, 0);
        UpdateBounds();
    }

    /// <summary>
    /// Turns a pull past the edge into a smaller visible one that approaches the view's size but
    /// does not reach it. A pull of 100 in a view of 200 shows as about 43, with the sign kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (float.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * float.Sign(overStretching);

    /// <summary>
    /// Critically damped spring step: returns the new position and updates speed for the next call.
    /// From 0 towards 10 at rest, with smoothTime 0.1 and dt 0.02, it returns about 0.62 and leaves
    /// a speed of about 54.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // Keeps omega finite when elasticity is 0; the content then snaps back almost at once.
        smoothTime = float.Max(0.0001f, smoothTime);
        float omega = 2 / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e to the power -x.
        float exp = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or passed the target from the side it started on. The
        // result is then the target itself, with speed 0, so the spring does not swing over.
        if (target - current > 0 == output > target)
        {
            output = target;
            speed = (output - target) / dt;
        }
        return output;
    }

    /// <summary>
    /// Returns the correction that closes the gap left between content and view after a further
    /// move by delta, or zero where there is none. A view from 0 to 100 and content whose left edge
    /// would land at 20 give x -20. Disabled directions stay at zero.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (horizontal)
        {
            min.x += delta.x;
            max.x += delta.x;
            float maxOffset = _viewBounds.Max.x - max.x, minOffset = _viewBounds.Min.x - min.x;
            // The small tolerance keeps rounding errors from counting as a gap, which would keep
            // OnLateUpdate correcting a resting view.
            if (minOffset < -0.001f) offset.x = minOffset;
            else if (maxOffset > 0.001f) offset.x = maxOffset;
        }
        if (vertical)
        {
            min.y += delta.y;
            max.y += delta.y;
            float maxOffset = _viewBounds.Max.y - max.y, minOffset = _viewBounds.Min.y - min.y;
            if (maxOffset > 0.001f) offset.y = maxOffset;
            else if (minOffset < -0.001f) offset.y = minOffset;
        }
        return offset;
    }

    /// <summary>The viewport's and the content's extents in the viewport's space; content smaller than the view counts as view-sized.</summary>
    protected void UpdateBounds()
    {
        var view = viewRect.rect;
        _viewBounds = (view.min, view.max);
        if (content is null)
        {
            _contentBounds = default;
            return;
        }
        // Going through world space accounts for scale and rotation between content and viewport;
        // the result is the upright box around the corners.
        var corners = RectTransformUtility.WorldCorners(content);
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (var c in corners)
        {
            var local = viewRect.InverseTransformPoint(c);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        var size = max - min;
        var viewSize = view.size;
        var pivot = content.pivot;
        var centre = (min + max) / 2;
        for (int axis = 0; axis < 2; axis++)
        {
            float excess = viewSize[axis] - size[axis];
            if (excess <= 0) continue;
            // The padding is shared out by the pivot: with 40 spare, pivot 0 keeps the lower edge
            // and adds all 40 above it, pivot 1 does the reverse, and 0.5 adds 20 on both sides.
            // The pivot thus decides where small content comes to rest.
            centre[axis] -= excess * (pivot[axis] - 0.5f);
            size[axis] = viewSize[axis];
        }
        _contentBounds = (centre - size / 2, centre + size / 2);
    }

    private void UpdatePrevData()
    {
        _prevPosition = content?.anchoredPosition ?? Vector2.zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    private void UpdateScrollbars()
    {
        var viewSize = _viewBounds.Max - _viewBounds.Min;
        var contentSize = _contentBounds.Max - _contentBounds.Min;
        if (horizontalScrollbar is { } h && EngineObject.IsAlive(h))
        {
            // The handle shows the visible share: a view of 100 over content of 400 gives 0.25.
            h.size = contentSize.x > 0 ? KilnMath.Clamp01(viewSize.x / contentSize.x) : 1;
            // Set without notifying, or the bar would call back into SetHorizontalFromBar and
            // cancel the velocity.
            h.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (verticalScrollbar is { } v && EngineObject.IsAlive(v))
        {
            v.size = contentSize.y > 0 ? KilnMath.Clamp01(viewSize.y / contentSize.y) : 1;
            v.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    private void EnsureLayoutHasRebuilt()
    {
        // A layout pass already running must not be started again from within itself.
        if (!CanvasUpdateRegistry.IsRebuildingLayout) Canvas.ForceUpdateCanvases();
    }

    private Scrollbar? _listenedHorizontal;
    private Scrollbar? _listenedVertical;

    // The scroll bars are plain settings that may be replaced at any time; the view listens to the current ones.
    private void ListenToScrollbars()
    {
        if (!ReferenceEquals(_listenedHorizontal, horizontalScrollbar))
        {
            // The old bar is released first, so that a replaced bar no longer moves this view.
            _listenedHorizontal?.onValueChanged.RemoveListener(SetHorizontalFromBar);
            _listenedHorizontal = horizontalScrollbar;
            _listenedHorizontal?.onValueChanged.AddListener(SetHorizontalFromBar);
        }
        if (!ReferenceEquals(_listenedVertical, verticalScrollbar))
        {
            _listenedVertical?.onValueChanged.RemoveListener(SetVerticalFromBar);
            _listenedVertical = verticalScrollbar;
            _listenedVertical?.onValueChanged.AddListener(SetVerticalFromBar);
        }
    }

    protected override void OnEnabled() => ListenToScrollbars();

    protected override void OnDisabled()
    {
        _listenedHorizontal?.onValueChanged.RemoveListener(SetHorizontalFromBar);
        _listenedVertical?.onValueChanged.RemoveListener(SetVerticalFromBar);
        // Forgetting the bars matters: ListenToScrollbars adds listeners only on a change of
        // reference, so on enabling again it would otherwise skip the same bars.
        _listenedHorizontal = _listenedVertical = null;
        // A drag or glide cut off by disabling must not continue when the view is enabled again.
        _dragging = false;
        _scrolling = false;
        velocity = Vector2.zero;
    }

    private void SetHorizontalFromBar(float value) => SetNormalizedPosition(value, 0);
    private void SetVerticalFromBar(float value) => SetNormalizedPosition(value, 1);

    /// <summary>
    /// The layout members are empty or constant: the view works out no size of its own and arranges
    /// no children, and a subclass may override them.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => -1;
    public virtual float preferredWidth => -1;
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => -1;
    public virtual float preferredHeight => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => -1;
    public virtual void SetLayoutHorizontal() { }
    public virtual void SetLayoutVertical() { }
}

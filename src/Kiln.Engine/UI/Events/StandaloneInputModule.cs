/*
 * Turns the state of the current input source into UI events sent through ExecuteEvents. Process
 * updates the selected object, then handles either touches or the mouse, then the keys. Each
 * pointer keeps a PointerEventData between frames, and the steps hand their results on through it:
 * Prepare sets position and hit, ProcessPress records who took the press and who may be dragged,
 * and ProcessDrag acts on that. ProcessPress must run before ProcessDrag, because it clears the
 * movement on a press and the drag target on a release.
 */
namespace KilnEngine.UI.Events;

/// <summary>
/// The input module for mouse, touch and keyboard: each frame it ray-casts every pointer, sends enter and exit
/// as the object under it changes, down on press, up and click on release, begin drag, drag and end drag once
/// it moves past the drag threshold while pressed, scroll from the wheel, and submit or cancel to the selected
/// object from the keyboard. Touches take over from the mouse while any finger is down.
/// </summary>
public class StandaloneInputModule : BaseInputModule
{
    /// <summary>
    /// Negative ids keep the mouse buttons apart from fingers in _pointers, as long as finger ids
    /// are zero or more.
    /// </summary>
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    /// <summary>
    /// Mouse entries stay for good, which lets click counts build up; a finger's entry is removed
    /// when it lifts.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<RaycastResult> _hits = [];
    private Vector2 _lastMousePosition;
    /// <summary>
    /// False until the first mouse frame, which then gets a zero delta. Without it, a mouse first
    /// seen at (400, 300) would seem to have moved that far.
    /// </summary>
    private bool _hasMousePosition;

    /// <summary>Presses of one object closer together than this many seconds count up the click count.</summary>
    public float multiClickTime = 0.3f;

    public override bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var data) && data.pointerEnter is not null;

    /// <summary>The data of a pointer, made on first use.</summary>
    public PointerEventData GetPointerData(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(eventSystem) { pointerId = id };
            _pointers[id] = data;
        }
        return data;
    }

    public override void Process()
    {
        var input = UIInput.Source;
        var system = eventSystem;
        if (system is null) return;
        // A selected object that used this frame's keys (an input field taking enter) gets no submit for them.
        bool used = SendUpdateToSelected(system);
        if (input.touchCount > 0) ProcessTouches(system, input);
        else ProcessMouse(system, input);
        if (!used) SendKeys(system, input);
    }

    private void ProcessMouse(EventSystem system, IUIInputSource input)
    {
        var position = input.mousePosition;
        var delta = _hasMousePosition ? position - _lastMousePosition : Vector2.zero;
        _lastMousePosition = position;
        _hasMousePosition = true;

        var left = GetPointerData(MouseLeftId);
        Prepare(system, left, position, delta, InputButton.Left);
        // Set after Prepare, which zeroes the scroll.
        left.scrollDelta = input.mouseScrollDelta;
        // One ray cast serves all three buttons, since they share a position; right and middle
        // copy this hit.
        var leftHit = left.pointerCurrentRaycast;
        for (int button = 0; button < 3; button++)
        {
            var data = button == 0 ? left : GetPointerData(button == 1 ? MouseRightId : MouseMiddleId);
            if (button > 0)
            {
                data.position = position;
                data.delta = delta;
                data.button = (InputButton)button;
                data.pointerCurrentRaycast = leftHit;
            }
            ProcessPress(system, data, input.GetMouseButtonDown(button), input.GetMouseButtonUp(button));
            // Only the left pointer follows hover every frame; the other two update theirs on
            // press and release.
            if (button == 0) HandlePointerExitAndEnter(left, leftHit.gameObject);
            ProcessDrag(system, data);
        }
        if (left.IsScrolling())
        {
            var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(leftHit.gameObject);
            ExecuteEvents.ExecuteHierarchy(handler, left, ExecuteEvents.scrollHandler);
        }
    }

    private void ProcessTouches(EventSystem system, IUIInputSource input)
    {
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            bool pressed = touch.phase == PointerTouchPhase.Began;
            bool released = touch.phase is PointerTouchPhase.Ended or PointerTouchPhase.Canceled;
            var data = GetPointerData(touch.fingerId);
            // A new finger has no earlier position to measure from, so its delta is zero. Later, a
            // move from (100, 100) to (104, 103) gives (4, 3).
            var delta = pressed ? Vector2.zero : touch.position - data.position;
            Prepare(system, data, touch.position, delta, InputButton.Left);
            // If the id still has old data, forgetting its target makes the next hover update send
            // exit to all that is left in hovered and enter to the whole new chain.
            if (pressed) data.pointerEnter = null;
            ProcessPress(system, data, pressed, released);
            if (released)
            {
                // A lifted finger hovers over nothing, so everything it entered gets exit before
                // its data is dropped. The drag step is skipped because ProcessPress has already
                // ended any drag.
                HandlePointerExitAndEnter(data, null);
                _pointers.Remove(touch.fingerId);
                continue;
            }
            HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.gameObject);
            ProcessDrag(system, data);
        }
    }

    private void Prepare(EventSystem system, PointerEventData data, Vector2 position, Vector2 delta, InputButton button)
    {
        data.Reset();
        data.position = position;
        data.delta = delta;
        data.button = button;
        data.scrollDelta = Vector2.zero;
        system.RaycastAll(data, _hits);
        // The first hit wins. With none, the default result has a null gameObject, which the later
        // steps take as nothing under the pointer.
        data.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
    }

    /// <summary>
    /// Both flags can be true in one frame; the press part runs first, so a very short tap still
    /// gives down, up and click.
    /// </summary>
    private void ProcessPress(EventSystem system, PointerEventData data, bool pressed, bool released)
    {
        var over = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.eligibleForClick = true;
            // Keeps ProcessDrag from starting a drag in the press frame, even if the pointer moved
            // in it.
            data.delta = Vector2.zero;
            data.dragging = false;
            // Reset before the potential-drag event below, so a handler of that event can turn the
            // threshold off for this press alone.
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            // Runs before the down event, so an object that selects itself in its down handler
            // keeps the selection.
            DeselectIfSelectionChanged(system, over, data);
            // A finger that has just landed has entered nothing yet, so enter is sent here, ahead
            // of down.
            if (data.pointerEnter != over) HandlePointerExitAndEnter(data, over);

            var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler);
            var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // An object that handles clicks but not down still counts as pressed, so repeated
            // clicks on it can be counted.
            newPressed ??= newClick;
            float now = Time.unscaledTime;
            // Must read lastPress before pointerPress is set below, because that setter overwrites
            // it. Time runs from press to press: with 0.3, presses at 1.0 and 1.2 seconds count 2,
            // and one at 1.6 starts again at 1.
            if (newPressed is not null && newPressed == data.lastPress && now - data.clickTime < multiClickTime) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = now;
            data.pointerPress = newPressed;
            data.rawPointerPress = over;
            data.pointerClick = newClick;
            // IDragHandler alone decides the drag target; an object with only begin or end
            // handlers is not found.
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            // Up goes to the object that took the press, wherever the pointer is now. If a drag
            // took over, pointerPress is already null and nothing is sent.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // Compares the click handlers, not the objects hit, so pressing a button's label and
            // releasing on its icon is still a click.
            if (data.pointerClick is not null && data.pointerClick == clickHandler && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClickHandler);
            // Drop comes before end drag and while pointerDrag is still set, so the receiver can
            // read what was dropped.
            if (data.pointerDrag is not null && data.dragging)
                ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
            data.eligibleForClick = false;
            // The setter moves the old value to lastPress, which the next press compares for the
            // click count.
            data.pointerPress = null;
            data.rawPointerPress = null;
            data.pointerClick = null;
            if (data.pointerDrag is not null && data.dragging)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            // Cleared only after end drag is sent, so its handlers still see the drag state.
            data.dragging = false;
            data.pointerDrag = null;
            if (over != data.pointerEnter)
            {
                // Going through null sends exit to the whole hovered chain, so ancestors shared
                // with the new object get exit and enter again too.
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, over);
            }
        }
    }

    private static void ProcessDrag(EventSystem system, PointerEventData data)
    {
        // A pointer held still sends no drag events, even in the middle of a drag.
        if (!data.IsPointerMoving() || data.pointerDrag is null) return;
        if (!data.dragging && ShouldStartDrag(data.pressPosition, data.position, system.pixelDragThreshold, data.useDragThreshold))
        {
            // The frame that starts a drag sends begin drag and then also the first drag.
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging) return;
        // Once dragging, the press no longer leads to a click.
        if (data.pointerPress != data.pointerDrag)
        {
            // Reached only when press and drag belong to different objects, such as a button in a
            // scrolling list: the button gets up now and no click. An object that took both keeps
            // its press. On later frames pointerPress is null and Execute does nothing.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>
    /// Compares squares, which saves a square root. With a threshold of 10, moving from (100, 100)
    /// to (106, 108) gives 36 + 64 = 100, which just starts the drag.
    /// </summary>
    private static bool ShouldStartDrag(Vector2 pressPosition, Vector2 position, float threshold, bool useThreshold) =>
        !useThreshold || (pressPosition - position).sqrMagnitude >= threshold * threshold;

    /// <summary>Sends exit to the objects the pointer left and enter to those it entered, up to their common ancestor.</summary>
    protected static void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is null || data.pointerEnter is null)
        {
            // Uses the recorded list and not the parent chain, so objects moved in the hierarchy
            // since then still get their exit. The copy lets handlers change the list.
            foreach (var h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == newEnter && newEnter is not null) return;
        var common = FindCommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter is not null)
        {
            // Moving from a label in button A to button B in the same panel sends exit to the
            // label and A and enter to B; the panel gets neither.
            for (var t = data.pointerEnter.transform; t is not null; t = t.parent)
            {
                if (common is not null && common.transform == t) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        // Set between the two loops, so exit handlers still see the old target and enter handlers
        // the new one.
        data.pointerEnter = newEnter;
        for (var t = newEnter?.transform; t is not null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Finds the nearest shared ancestor, where an object counts as its own: between a child and
    /// its parent the result is the parent. Null means nothing is shared, and both chains are then
    /// walked up to their roots.
    /// </summary>
    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t1 = a.transform; t1 is not null; t1 = t1.parent)
            for (var t2 = b.transform; t2 is not null; t2 = t2.parent)
                if (t1 == t2) return t1.gameObject;
        return null;
    }

    private static void DeselectIfSelectionChanged(EventSystem system, GameObject? over, BaseEventData data)
    {
        // The nearest select handler counts, so pressing a child of the selected object keeps the
        // selection, while pressing empty space clears it.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != system.currentSelectedGameObject) system.SetSelectedGameObject(null, data);
    }

    private static bool SendUpdateToSelected(EventSystem system)
    {
        if (system.currentSelectedGameObject is not { } selected) return false;
        var data = new BaseEventData(system);
        ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
        // True when a handler marked the event as used; Process then sends no submit or cancel
        // this frame.
        return data.used;
    }

    private static void SendKeys(EventSystem system, IUIInputSource input)
    {
        // Read again here because the pointer step may have changed the selection, and the keys go
        // to the new one.
        if (system.currentSelectedGameObject is not { } selected) return;
        if (input.GetKeyDown(UIKey.Return) || input.GetKeyDown(UIKey.KeypadEnter))
            ExecuteEvents.Execute(selected, new BaseEventData(system), ExecuteEvents.submitHandler);
        if (input.GetKeyDown(UIKey.Escape))
            ExecuteEvents.Execute(selected, new BaseEventData(system), ExecuteEvents.cancelHandler);
    }
}

/*
 * Links input code to handler interfaces: each static delegate casts the event data to the type
 * its handler method takes and makes the call. GetEventList decides who counts as a handler, and
 * both the sending methods and the queries go through it, so CanHandleEvent and GetEventHandler
 * agree with what Execute would reach at that moment. The class keeps no state between calls, so
 * the handlers are looked up again for each object on each call.
 */
namespace KilnEngine.UI.Events;

/// <summary>
/// Sends UI events to objects: <see cref="Execute{T}"/> runs one handler kind on every active component of an
/// object that has it and reports whether there was one; <see cref="ExecuteHierarchy{T}"/> tries the object,
/// then its ancestors, until one handles it. A handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, d) => h.OnPointerEnter(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, d) => h.OnPointerExit(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, d) => h.OnPointerDown(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, d) => h.OnPointerUp(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, d) => h.OnPointerClick(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, d) => h.OnBeginDrag(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IDragHandler> dragHandler = (h, d) => h.OnDrag(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, d) => h.OnEndDrag(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IDropHandler> dropHandler = (h, d) => h.OnDrop(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, d) => h.OnScroll(ValidateEventData<PointerEventData>(d));
    /// <summary>
    /// The delegates from here on accept plain BaseEventData; those above need PointerEventData and
    /// throw for anything less specific.
    /// </summary>
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = (h, d) => h.OnUpdateSelected(ValidateEventData<BaseEventData>(d));
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, d) => h.OnSelect(ValidateEventData<BaseEventData>(d));
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, d) => h.OnDeselect(ValidateEventData<BaseEventData>(d));
    public static readonly EventFunction<ISubmitHandler> submitHandler = (h, d) => h.OnSubmit(ValidateEventData<BaseEventData>(d));
    public static readonly EventFunction<ICancelHandler> cancelHandler = (h, d) => h.OnCancel(ValidateEventData<BaseEventData>(d));
    /// <summary>
    /// The exception for a wrong data type is raised inside the delegate, so when the delegate runs
    /// through Execute it is logged once for each handler and does not reach the caller.
    /// </summary>
    public static T ValidateEventData<T>(BaseEventData data) where T : BaseEventData =>
        data as T ?? throw new ArgumentException($"Invalid type: {data.GetType().Name} passed to event expecting {typeof(T).Name}");

    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        // The list is a copy, so a handler may add or remove components during the loop. A handler
        // that an earlier one disables is still called in this round.
        var handlers = GetEventList<T>(target);
        foreach (var handler in handlers)
        {
            try
            {
                functor(handler, eventData);
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
        }
        // Counts handlers found, not handlers that succeeded: one that threw still makes the
        // result true and so ends the climb in ExecuteHierarchy.
        return handlers.Count > 0;
    }

    /// <summary>The first object from <paramref name="root"/> upwards that handled the event, or none.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> callbackFunction) where T : class, IEventSystemHandler
    {
        // The climb starts at the root object itself. An inactive object reports no handlers, so
        // the event passes on to its parent; a null root skips the loop and gives null.
        for (var t = root?.transform; t is not null; t = t.parent)
            if (Execute(t.gameObject, eventData, callbackFunction)) return t.gameObject;
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler => GetEventList<T>(go).Count > 0;

    /// <summary>The first object from <paramref name="root"/> upwards with a handler of the kind, or none.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t is not null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static List<T> GetEventList<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        // A null, destroyed or inactive object has no handlers, so callers can pass a possibly
        // missing target without checking it first.
        if (go is null || !EngineObject.IsAlive(go) || !go.activeInHierarchy) return [];
        // Only a Behaviour can be switched off, so a handler of another kind is kept without that
        // test.
        return UIComponents.Of<T>(go).Where(h => h is not Behaviour b || b.isActiveAndEnabled).ToList();
    }
}

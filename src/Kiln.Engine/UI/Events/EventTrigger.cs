/*
 * Lets one component answer the listed UI event kinds with callbacks stored as data. Each handler
 * method passes its own EventTriggerType and the event's data to Raise, which invokes the
 * callbacks of the matching entries. The handlers keep no state of their own, so the triggers list
 * alone decides what happens.
 */
namespace KilnEngine.UI.Events;

/// <summary>Handles every UI event kind by raising the signals of its entries for that kind, in entry order.</summary>
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The signal of an entry: one argument, the event's data.</summary>
    [Serializable]
    public class TriggerEvent : Signal<BaseEventData>;

    [Serializable]
    public class Entry
    {
        /// <summary>
        /// An entry answers clicks until another kind is set.
        /// </summary>
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    /// <summary>
    /// Several entries may share a kind; their order here is the order of their callbacks.
    /// </summary>
    public List<Entry> triggers = [];

    private void Raise(EventTriggerType id, BaseEventData data)
    {
        // Loops over a copy, since a callback may add or remove entries and changing a list during
        // its own foreach throws. Such changes count from the next event. With entries
        // PointerClick, Drag, PointerClick, a click invokes the first and third.
        foreach (var entry in triggers.ToArray())
            if (entry.eventID == id) entry.callback?.Invoke(data);
    }

    /// <summary>
    /// An override that skips the base call silences the entries of that kind.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Raise(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Raise(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);
    /// <summary>
    /// Listeners of this and the following kinds get plain BaseEventData; for the pointer kinds
    /// above, the argument can be cast to PointerEventData.
    /// </summary>
    public virtual void OnUpdateSelected(BaseEventData eventData) => Raise(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Raise(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Raise(EventTriggerType.Deselect, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Raise(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Raise(EventTriggerType.Cancel, eventData);
}

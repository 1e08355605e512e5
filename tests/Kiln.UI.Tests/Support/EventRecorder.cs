/*
 * Journals the pointer, drag, drop and scroll events a UI object receives, so a test can compare
 * what happened across several objects as one ordered list.
 */
using KilnEngine;
using KilnEngine.UI.Events;

namespace Kiln.UI.Tests.Support;

/// <summary>Writes every UI event it gets into a shared journal as "object:Event".</summary>
public sealed class EventRecorder : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Static, so all recorders share it and their events stay in order of arrival. Nothing in this
    /// class empties it, so entries remain until a caller clears them.
    /// </summary>
    public static List<string> Journal { get; } = [];

    /// <summary>
    /// The name is read when the event arrives, so a renamed object is journalled under its new
    /// name.
    /// </summary>
    private void Note(string e) => Journal.Add($"{Name}:{e}");

    public void OnPointerEnter(PointerEventData eventData) => Note("Enter");
    public void OnPointerExit(PointerEventData eventData) => Note("Exit");
    public void OnPointerDown(PointerEventData eventData) => Note("Down");
    public void OnPointerUp(PointerEventData eventData) => Note("Up");
    public void OnPointerClick(PointerEventData eventData) => Note("Click");
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag");
    public void OnDrag(PointerEventData eventData) => Note("Drag");
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag");
    public void OnDrop(PointerEventData eventData) => Note("Drop");
    public void OnScroll(PointerEventData eventData) => Note("Scroll");
}

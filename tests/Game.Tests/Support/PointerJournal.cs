using KilnEngine;
using KilnEngine.UI.Events;

namespace Game.Tests.Support;

/// <summary>Writes the pointer events and submits its object gets into a shared journal as "object:Event".</summary>
public sealed class PointerJournal : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler
{
    public static List<string> Journal { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}:Down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}:Up");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}:Click");

    public void OnSubmit(BaseEventData eventData) => Journal.Add($"{Name}:Submit");
}

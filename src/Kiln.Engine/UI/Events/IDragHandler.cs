namespace KilnEngine.UI.Events;

/// <summary>Each pointer movement while dragging.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

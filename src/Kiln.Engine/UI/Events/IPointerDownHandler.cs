namespace KilnEngine.UI.Events;

/// <summary>A press on the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

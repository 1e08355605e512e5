namespace KilnEngine.UI.Events;

/// <summary>The scroll wheel moved over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

namespace KilnEngine.UI.Events;

/// <summary>The release of a press that went down on the object.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

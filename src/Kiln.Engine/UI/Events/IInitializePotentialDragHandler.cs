namespace KilnEngine.UI.Events;

/// <summary>A press on something that can be dragged, before any movement.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

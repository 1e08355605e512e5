namespace KilnEngine.UI.Events;

/// <summary>The release that ends a drag.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

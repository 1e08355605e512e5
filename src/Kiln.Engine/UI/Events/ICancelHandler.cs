namespace KilnEngine.UI.Events;

/// <summary>The cancel key while the object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}

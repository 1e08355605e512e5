namespace KilnEngine.UI.Events;

/// <summary>The submit key while the object is selected, or a pass of a click as submit.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}

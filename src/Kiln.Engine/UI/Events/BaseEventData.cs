namespace KilnEngine.UI.Events;

/// <summary>The data every UI event carries: the event system, the selected object and a used flag.</summary>
public class BaseEventData
{
    private readonly EventSystem? _eventSystem;

    public BaseEventData(EventSystem? eventSystem) => _eventSystem = eventSystem;

    public EventSystem? eventSystem => _eventSystem;

    public BaseInputModule? currentInputModule => _eventSystem?.currentInputModule;

    public GameObject? selectedObject
    {
        get => _eventSystem?.currentSelectedGameObject;
        set => _eventSystem?.SetSelectedGameObject(value, this);
    }

    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;
}

namespace KilnEngine.UI.Events;

/// <summary>Turns input into UI events; the event system runs its module once a frame.</summary>
public abstract class BaseInputModule : UIBehaviour
{
    protected EventSystem? eventSystem => UIComponents.First<EventSystem>(gameObject);

    public abstract void Process();

    /// <summary>Whether the pointer's last ray cast hit an object.</summary>
    public virtual bool IsPointerOverGameObject(int pointerId) => false;
}

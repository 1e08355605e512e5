using KilnEngine.Rendering;
namespace KilnEngine.UI.Events;

/// <summary>Something the event system asks for the objects under a pointer.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    public abstract Camera? eventCamera { get; }

    /// <summary>Appends this caster's hits at the pointer, front-most first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected override void OnEnabled()
    {
        UIRegistry.EnsureWorld();
        EventSystem.Raycasters.Add(this);
    }
    protected override void OnDisabled() => EventSystem.Raycasters.Remove(this);
}

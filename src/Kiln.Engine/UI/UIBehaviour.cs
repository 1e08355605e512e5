namespace KilnEngine.UI;

/// <summary>
/// The base of the UI toolkit's components: lifecycle hooks as overridable members, and the active and
/// destroyed tests.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rect transform; a plain transform is replaced by one on first use.</summary>
    public RectTransform rectTransform =>
        transform as RectTransform ?? (RectTransform)gameObject.AddComponent(typeof(RectTransform));

    public virtual bool IsActive() => EngineObject.IsAlive(this) && isActiveAndEnabled;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>The rect transform's size changed.</summary>
    protected virtual void OnRectResized() { }

    /// <summary>A child was added, removed or moved.</summary>
    protected virtual void OnChildrenChanged() { }
}

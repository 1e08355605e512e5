/*
 * Gives a component its back-reference to the scene object that owns it and forwards tag, name,
 * lookup and message calls there. The flags the lifecycle code works with are kept here too.
 * Attach has to run before the forwarding members are used, since gameObject throws until then.
 * Destruction ends in MarkDestroyed, reached through DestroyNow for one component or straight from
 * the owner when the whole object goes.
 */
namespace KilnEngine;

/// <summary>A part of a scene object. Lifecycle callbacks (see <see cref="LifecycleNames"/>) are found by name.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"the {GetType().Name} is not attached to a scene object");

    public Transform transform => gameObject.transform;

    /// <summary>The object's tag.</summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>The object's name.</summary>
    public override string Name
    {
        // Once attached, a name set earlier on the component itself is hidden by the owner's.
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject != null)
            {
                // Renames the owner, so its other components report the new name as well.
                _gameObject.Name = value;
            }
            else
            {
                base.Name = value;
            }
        }
    }

    internal bool IsAttached => _gameObject != null;
    internal bool Created { get; set; }
    internal bool Live { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool InLiveList { get; set; }
    internal bool DestroyedNotified { get; set; }

    /// <summary>Set while this component alone is being destroyed.</summary>
    internal bool DestroyRequestedNow { get; private set; }

    /// <summary>Whether the component's own switch is on; plain components are always on.</summary>
    internal virtual bool EnabledSelf => true;

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public T[] GetComponents<T>()
        where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public bool SendMessage(string methodName, object? argument = null) => gameObject.SendMessage(methodName, argument);

    public bool BroadcastMessage(string methodName, object? argument = null) => gameObject.BroadcastMessage(methodName, argument);

    /// <summary>
    /// Sets only the back-reference; the caller must also put the component in the owner's
    /// ComponentList. Destruction does not clear it, so IsAttached stays true afterwards.
    /// </summary>
    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>
    /// Runs no callbacks. Behaviour extends it to stop routines, drop delayed calls and cancel its
    /// token.
    /// </summary>
    internal virtual void MarkDestroyed()
    {
        Live = false;
        IsDestroyed = true;
    }

    /// <summary>
    /// A memberwise copy would point at the original's owner without being in its list.
    /// </summary>
    internal override EngineObject CloneDetached() => throw new InvalidOperationException("components are copied with their scene object");

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        DestroyRequestedNow = true;
        World.Lifecycle.Refresh(this);
        World.Lifecycle.NotifyDestroyed(this);
        // Removed only after the notification, so lookups made during it still find the component.
        _gameObject?.ComponentList.Remove(this);
        MarkDestroyed();
    }
}

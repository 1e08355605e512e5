using System.Diagnostics.CodeAnalysis;

namespace KilnEngine;

/// <summary>A scene object: a transform, components, a layer, a tag and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    private bool _activeSelf = true;
    private int _layer;
    private string _tag = UntaggedTag;

    /// <summary>A new root object in the active scene; the listed components are added in order
    /// (<see cref="RectTransform"/> in the list makes its transform a rect transform).</summary>
    public GameObject(string name = "GameObject", params Type[] components)
        : this(name, components.Contains(typeof(RectTransform)))
    {
        World.Scenes.ActiveScene.AddRoot(this);
        foreach (var type in components)
        {
            if (type != typeof(RectTransform) && type != typeof(Transform))
            {
                AddComponent(type);
            }
        }
    }

    /// <summary>An object outside every scene: its components run no callbacks until it is placed
    /// (the cloner builds copies this way; templates stay this way).</summary>
    internal GameObject(string name, bool rectTransform)
    {
        Name = name;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
    }

    internal List<Component> ComponentList { get; } = [];

    internal Transform Transform { get; private set; }

    /// <summary>The scene of a root object; children use their root's.</summary>
    internal Scene? OwnScene { get; set; }

    /// <summary>Set while the object is being destroyed, so it counts as inactive for its callbacks.</summary>
    internal bool Destroying { get; set; }

    public Transform transform => Transform;

    /// <summary>0 to 31; see <see cref="Layers"/>.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, Layers.Count);
            _layer = value;
        }
    }

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, not being destroyed, and in a scene: objects
    /// outside every scene (templates) never run callbacks.</summary>
    public bool activeInHierarchy =>
        _activeSelf && !Destroying && !IsDestroyed
        && (Transform.parent == null ? OwnScene != null : Transform.parent.gameObject.activeInHierarchy);

    public Scene scene => Transform.root.gameObject.OwnScene ?? World.Scenes.ActiveScene;

    public bool CompareTag(string value) => _tag == value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        World.Lifecycle.RefreshTree(this);
    }

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the type; on an active object it is created and enabled at once.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {type.Name} to the destroyed object {Name}");
        }

        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        }

        if (type == typeof(Transform))
        {
            throw new InvalidOperationException($"{Name} already has a transform");
        }

        if (type == typeof(RectTransform))
        {
            return ReplaceWithRectTransform();
        }

        var component = CreateDetachedComponent(type);
        World.Lifecycle.Refresh(component);
        return component;
    }

    /// <summary>Makes and attaches a component without running its callbacks.</summary>
    internal Component CreateDetachedComponent(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"cannot create {type.FullName}"));
        component.Attach(this);
        ComponentList.Add(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class => GetComponent(typeof(T)) as T;

    public Component? GetComponent(Type type)
    {
        foreach (var component in ComponentList)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>()
        where T : class => [.. ComponentList.Where(c => !c.IsDestroyed).OfType<T>()];

    public Component[] GetComponents(Type type) =>
        [.. ComponentList.Where(c => !c.IsDestroyed && type.IsInstanceOfType(c))];

    /// <summary>The first such component on this object or a descendant, depth first; inactive objects
    /// are skipped unless includeInactive.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => EnumerateTree(includeInactive).SelectMany(g => g.GetComponents<T>()).FirstOrDefault();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => [.. EnumerateTree(includeInactive).SelectMany(g => g.GetComponents<T>())];

    /// <summary>The first such component on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GetComponentsInParent<T>(includeInactive).FirstOrDefault();

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        for (var t = Transform; t != null; t = t.parent)
        {
            if (includeInactive || t.gameObject.activeInHierarchy)
            {
                found.AddRange(t.gameObject.GetComponents<T>());
            }
        }

        return [.. found];
    }

    /// <summary>Calls the named method on every behaviour of this active object: with the argument
    /// when a one-parameter method exists, else without. Returns whether any component had it.</summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        if (!activeInHierarchy)
        {
            return false;
        }

        var handled = false;
        foreach (var component in ComponentList.ToArray())
        {
            if (component is Behaviour && !component.IsDestroyed)
            {
                handled |= CallbackMethods.Call(component, methodName, argument, true).Found;
            }
        }

        return handled;
    }

    /// <summary>An active object by name, or by path ("a/b/c", a leading "/" anchoring at a root),
    /// in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var world = Engine.World;
        var anchored = name.StartsWith('/');
        var path = anchored ? name[1..] : name;
        var slash = path.IndexOf('/');
        foreach (var root in world.Scenes.AllRoots())
        {
            if (slash >= 0)
            {
                var first = path[..slash];
                var candidates = anchored ? [root.transform] : root.transform.EnumerateTree().Where(t => t.Name == first);
                foreach (var start in candidates)
                {
                    if (start.Name == first && start.Find(path[(slash + 1)..]) is { } hit && hit.gameObject.activeInHierarchy)
                    {
                        return hit.gameObject;
                    }
                }
            }
            else
            {
                var hit = root.transform.EnumerateTree().FirstOrDefault(t => t.Name == path && t.gameObject.activeInHierarchy);
                if (hit != null)
                {
                    return hit.gameObject;
                }
            }
        }

        return null;
    }

    /// <summary>The first active object with the tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    /// <summary>Every active object with the tag in the loaded scenes, in scene order, depth first.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        return [.. Engine.World.Scenes.AllRoots().SelectMany(r => r.EnumerateTree(false)).Where(g => g._tag == tag)];
    }

    /// <summary>Sends the message (see <see cref="SendMessage"/>) to this object and every active descendant.</summary>
    public bool BroadcastMessage(string methodName, object? argument = null)
    {
        var handled = false;
        foreach (var node in EnumerateTree(false).ToArray())
        {
            handled |= node.SendMessage(methodName, argument);
        }

        return handled;
    }

    internal IEnumerable<GameObject> EnumerateTree(bool includeInactive)
    {
        if (!includeInactive && !activeInHierarchy)
        {
            yield break;
        }

        yield return this;
        foreach (var child in Transform.ChildList.ToArray())
        {
            foreach (var g in child.gameObject.EnumerateTree(includeInactive))
            {
                yield return g;
            }
        }
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    /// <summary>Places an object built outside every scene (children linked with
    /// <see cref="Transform.AdoptSilently"/>, fields already set) as a root of the active scene, or under
    /// a parent, and only then runs the callbacks of the whole tree. Scene and template loaders build this way.</summary>
    internal void PlaceBuilt(Transform? parent = null)
    {
        if (Transform.parent != null || OwnScene != null)
        {
            throw new InvalidOperationException($"{Name} is already placed");
        }

        if (parent == null)
        {
            World.Scenes.ActiveScene.AddRoot(this);
        }
        else
        {
            parent.AdoptSilently(Transform);
        }

        World.Lifecycle.RefreshTree(this);
    }

    internal override EngineObject CloneDetached() => throw new InvalidOperationException("scene objects are copied by the cloner");

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        var tree = EnumerateTree(true).ToList();
        Destroying = true;
        World.Lifecycle.RefreshTree(this);
        foreach (var node in tree)
        {
            foreach (var component in node.ComponentList.ToArray())
            {
                World.Lifecycle.NotifyDestroyed(component);
            }
        }

        var parent = Transform.parent;
        Transform.DetachFromHierarchy();
        foreach (var node in tree)
        {
            foreach (var component in node.ComponentList)
            {
                component.MarkDestroyed();
            }

            node.IsDestroyed = true;
        }

        if (parent != null)
        {
            World.Lifecycle.RaiseOn(parent.gameObject, LifecycleNames.OnChildrenChanged, null, false);
        }
    }

    private RectTransform ReplaceWithRectTransform()
    {
        if (Transform is RectTransform existing)
        {
            return existing;
        }

        var rect = new RectTransform();
        rect.Attach(this);
        rect.TakePlaceOf(Transform);
        var index = ComponentList.IndexOf(Transform);
        Transform.MarkDestroyed();
        ComponentList[index] = rect;
        Transform = rect;
        return rect;
    }

    /// <summary>A new object of the shape's name with a mesh renderer drawing the shape's flat mesh.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var made = new GameObject(type.ToString());
        made.AddComponent<Rendering.MeshFilter>().sharedMesh = Rendering.PrimitiveMeshes.Make(type);
        made.AddComponent<Rendering.MeshRenderer>();
        return made;
    }
}

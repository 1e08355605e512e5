using System.Diagnostics.CodeAnalysis;

namespace KilnEngine;

/// <summary>The engine base object: a name, an instance id unique in its world, and the destroyed test.
/// A destroyed object stays a valid .NET reference; test it with <see cref="IsAlive"/>.</summary>
public abstract class EngineObject
{
    private string _name = "";

    protected EngineObject()
    {
        World = Engine.World;
        InstanceId = World.NextInstanceId();
    }

    internal World World { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int InstanceId { get; private set; }

    public HideFlags HideFlags { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>False for null and for destroyed objects alike.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is { IsDestroyed: false };

    /// <summary>Destroys the object at the end of the current frame, or delay seconds of game time later.
    /// Destroying a scene object destroys its children and components; null and destroyed objects are ignored.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        if (obj is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its scene object instead.", obj);
            return;
        }

        obj.World.Destroys.Add(obj, Math.Max(0f, delay));
    }

    /// <summary>Destroys the object now, with its disabled and destroyed callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        if (obj is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its scene object instead.", obj);
            return;
        }

        obj.DestroyNow();
    }

    /// <summary>A deep copy: a scene object with its children and components (references inside the
    /// copied tree point into the copy), a component's object (the matching component is returned),
    /// or a plain copy of any other engine object. Without a parent the copy is a root object at the
    /// original's world placement; with one it keeps the original's local placement unless keepWorld.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorld = false)
        where T : EngineObject
    {
        RequireAlive(original);
        return (T)ObjectCloner.Clone(original, parent, keepWorld, null);
    }

    /// <summary>The copy of <see cref="Instantiate{T}(T, Transform?, bool)"/> for callers that hold the original as an
    /// engine object of no particular type, as the scripts do: the copy has the original's type.</summary>
    public static EngineObject Instantiate(EngineObject original, Transform? parent = null, bool keepWorld = false) =>
        Instantiate<EngineObject>(original, parent, keepWorld);

    /// <summary>A deep copy placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        RequireAlive(original);
        return (T)ObjectCloner.Clone(original, parent, true, (position, rotation));
    }

    /// <summary>Keeps the object's root (with everything under it) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        RequireAlive(obj);
        var gameObject = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (gameObject != null)
        {
            gameObject.World.Scenes.MoveToPersistent(gameObject.transform.root.gameObject);
        }
    }

    /// <summary>Loaded scene objects (T = <see cref="GameObject"/>) or components of type T, in scene
    /// order, depth first; objects outside every scene and inactive ones (unless asked) are left out.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => [.. FindObjectsOfType(typeof(T), includeInactive).Cast<T>()];

    public static EngineObject[] FindObjectsOfType(Type type, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        var found = new List<EngineObject>();
        foreach (var root in Engine.World.Scenes.AllRoots())
        {
            foreach (var gameObject in root.EnumerateTree(includeInactive))
            {
                if (type.IsInstanceOfType(gameObject))
                {
                    found.Add(gameObject);
                }

                found.AddRange(gameObject.GetComponents(type));
            }
        }

        return [.. found];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>The copy used by <see cref="Instantiate{T}(T, Transform?, bool)"/> for objects outside scenes.</summary>
    internal virtual EngineObject CloneDetached()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = World.NextInstanceId();
        return copy;
    }

    internal virtual void DestroyNow() => IsDestroyed = true;

    private static void RequireAlive([NotNull] EngineObject? obj)
    {
        if (!IsAlive(obj))
        {
            throw new ArgumentException(obj == null ? "the object is null" : $"the object {obj.Name} was destroyed");
        }
    }
}

using KilnEngine;

namespace PRYM.FogOfWar;

#pragma warning disable IDE1006 // the fog package's own names
/// <summary>
/// A component of which a scene holds one: the first one created is the instance and is
/// initialised; any later one reports itself and removes itself, leaving the first in place.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    private static T? s_instance;

    /// <summary>The recorded instance, or null.</summary>
    public static T? instance => s_instance;

    public virtual void Init()
    {
    }

    public virtual void Dispose()
    {
    }

    /// <summary>Kept for callers that start the singleton explicitly; creation already did the work.</summary>
    public void Startup()
    {
    }

    /// <summary>Disposes, forgets the instance and destroys the whole scene object.</summary>
    public void DestroySelf()
    {
        Dispose();
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
        Destroy(gameObject);
    }

    protected virtual void OnCreated()
    {
        if (s_instance is not null && !s_instance.IsDestroyed)
        {
            Log.Error($"Can't Create, Current Component is a single{nameof(Behaviour)}, type:{typeof(T).FullName}, Object:{gameObject.Name}", this);
            Destroy(this);
            return;
        }
        s_instance = (T)this;
        Init();
    }

    // A destroyed instance (a scene unloaded without DestroySelf) must not block the next scene's one.
    protected virtual void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>Forgets the recorded instance without touching it.</summary>
    protected static void ForgetInstance() => s_instance = null;
}
#pragma warning restore IDE1006

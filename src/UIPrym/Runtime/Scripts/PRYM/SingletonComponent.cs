using KilnEngine;

namespace UIPrym;

/// <summary>
/// A component of which one instance is reached through <see cref="Instance"/>: the first one created, or any active
/// one found, or one made on a new object. Every instance is kept across scene loads.
/// </summary>
public class SingletonComponent<T> : Behaviour
    where T : SingletonComponent<T>
{
#pragma warning disable IDE1006, CA1000 // the static slot keeps the name the package's components use
    protected static T? ms_instance;

    public static T Instance
    {
        get
        {
            if (ms_instance is null || !IsAlive(ms_instance))
            {
                ms_instance = null;
                var found = FindObjectOfType<T>();
                if (found is null)
                {
                    var holder = new GameObject("Singleton of " + typeof(T).FullName);
                    found = holder.AddComponent<T>();
                }
                // A copy made while another was the instance, or one whose creation is still to come, takes over here.
                found.Adopt();
            }
            return ms_instance!;
        }
    }

    public static bool IsInit() => ms_instance is not null && IsAlive(ms_instance);
#pragma warning restore IDE1006, CA1000

    public virtual void Init()
    {
    }

    protected virtual void OnCreated()
    {
        Adopt();
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Only the instance itself gives the slot up: a second copy going away leaves the first in place.</summary>
    protected virtual void OnDestroyed()
    {
        if (ReferenceEquals(ms_instance, this)) ms_instance = null;
    }

    private void Adopt()
    {
        if (IsInit()) return;
        ms_instance = (T)this;
        UIPrymState.Track(Forget);
        Init();
    }

    private static void Forget() => ms_instance = null;
}

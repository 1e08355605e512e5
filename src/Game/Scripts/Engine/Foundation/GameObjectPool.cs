using KilnEngine;

#pragma warning disable IDE1006 // the pool keeps the names its callers use
/// <summary>
/// Instances of templates kept for reuse: freed instances wait, inactive, under the pool's root object until
/// they are allocated again. Every live pool has a name of its own; the roots of all pools sit under "PoolRoot".
/// Dispose a pool to destroy its root and free its name.
/// </summary>
public sealed class GameObjectPool : IDisposable
{
    const string RootName = "PoolRoot";

    static GameObject? m_root_ob;
    static readonly HashSet<string> m_name_hash = [];

    readonly string m_name;
    GameObject? m_custom_root;
    readonly Dictionary<GameObject, Stack<GameObject>> pool_obs = [];
    readonly Dictionary<GameObject, GameObject> use_obs = [];
    bool _released;

    public GameObjectPool(string name, GameObject? root)
    {
        lock (m_name_hash)
        {
            m_name = name;
            for (int counter = 1; m_name_hash.Contains(m_name); counter++)
            {
                m_name = string.Format(null, "{0}_{1}", name, counter);
            }
            m_name_hash.Add(m_name);
        }
        m_custom_root = root;
    }

    ~GameObjectPool()
    {
        // The finalizer may not touch scene objects (it runs on its own thread); it only frees the name, and a
        // later pool of that name takes the root over.
        FreeName();
    }

    /// <summary>The pool's unique name.</summary>
    public string Name => m_name;

    /// <summary>An active instance of the template: the one freed last when it is still there, else a new one.</summary>
    public GameObject AllocateObject(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject? instance = null;
        if (pool_obs.TryGetValue(template, out Stack<GameObject>? stack) && stack.Count > 0)
        {
            instance = stack.Pop();
        }
        if (!EngineObject.IsAlive(instance))
        {
            instance = EngineObject.Instantiate(template);
        }
        instance.SetActive(true);
        use_obs[instance] = template;
        return instance;
    }

    /// <summary>
    /// Takes an instance back: it waits, inactive, under the pool's root. Instances the pool cannot reuse are destroyed;
    /// one already destroyed (by a scene change, say) counts as none and is only forgotten.
    /// </summary>
    public void FreeObject(GameObject? go)
    {
        if (!EngineObject.IsAlive(go))
        {
            if (go is not null)
            {
                use_obs.Remove(go);
            }
            return;
        }
        if (!use_obs.TryGetValue(go, out GameObject? template))
        {
            Log.Warning(string.Format(null, "无法找到缓存池对象【{0}】对应的预制记录", go.Name));
            EngineObject.Destroy(go);
            return;
        }
        use_obs.Remove(go);
        if (!EngineObject.IsAlive(template))
        {
            Log.Warning(string.Format(null, "缓存池对象【{0}】的预制已经被销毁", go.Name));
            EngineObject.Destroy(go);
            return;
        }
        if (!pool_obs.TryGetValue(template, out Stack<GameObject>? stack))
        {
            stack = new Stack<GameObject>();
            pool_obs[template] = stack;
        }
        stack.Push(go);
        go.transform.SetParent(root.transform, false);
        go.SetActive(false);
    }

    /// <summary>Frees every instance in use.</summary>
    public void ClearAll()
    {
        foreach (GameObject instance in use_obs.Keys.ToArray())
        {
            FreeObject(instance);
        }
    }

    /// <summary>Destroys the pool's root with the instances waiting under it and frees the pool's name.</summary>
    public void Dispose()
    {
        if (_released)
        {
            return;
        }
        if (EngineObject.IsAlive(m_custom_root))
        {
            EngineObject.Destroy(m_custom_root);
        }
        m_custom_root = null;
        FreeName();
        GC.SuppressFinalize(this);
    }

    /// <summary>Forgets the names of live pools and the shared root. Tests only.</summary>
    internal static void ResetForTests()
    {
        lock (m_name_hash)
        {
            m_name_hash.Clear();
        }
        m_root_ob = null;
    }

    GameObject root
    {
        get
        {
            if (EngineObject.IsAlive(m_custom_root))
            {
                return m_custom_root;
            }
            GameObject shared = SharedRoot();
            Transform? existing = shared.transform.Find(m_name);
            if (existing != null)
            {
                m_custom_root = existing.gameObject;
                return m_custom_root;
            }
            m_custom_root = new GameObject(m_name);
            m_custom_root.transform.SetParent(shared.transform, false);
            return m_custom_root;
        }
    }

    static GameObject SharedRoot()
    {
        if (!EngineObject.IsAlive(m_root_ob))
        {
            m_root_ob = new GameObject(RootName);
        }
        return m_root_ob;
    }

    void FreeName()
    {
        if (_released)
        {
            return;
        }
        _released = true;
        lock (m_name_hash)
        {
            m_name_hash.Remove(m_name);
        }
    }
}
#pragma warning restore IDE1006

using KilnEngine;

#pragma warning disable IDE1006 // the container's members keep the names the templates and scripts use
/// <summary>
/// A named table of objects that a template carries for the scripts. The table is built once, when the
/// component is created or at the first lookup; entries added to the list later are not found.
/// </summary>
public partial class GameObjectContainer : Behaviour
{
    public List<GameObjectInfo>? allObjects;

    bool inited;
    readonly List<string> tempKeys = [];
    readonly Dictionary<string, EngineObject?> allObjectDict = [];

    /// <summary>The object of that name, or null; a null name is an error.</summary>
    public EngineObject? FindObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        BuildTable();
        return allObjectDict.TryGetValue(name, out EngineObject? found) ? found : null;
    }

    public T? FindObject<T>(string name)
        where T : EngineObject => FindObject(name) as T;

    /// <summary>The scene object of that name; null when there is none or it is gone, logged when the entry holds something else.</summary>
    public GameObject? FindGameObject(string name)
    {
        EngineObject? found = FindObject(name);
        if (!EngineObject.IsAlive(found))
        {
            return null;
        }
        if (found is GameObject gameObject)
        {
            return gameObject;
        }
        Log.Error(string.Format(null, "Object({0}) is not " + nameof(GameObject) + ", but {1}", name, found.GetType().Name), this);
        return null;
    }

    /// <summary>The names of the table in its order; empty until the table is built.</summary>
    public string[] GetNames()
    {
        tempKeys.Clear();
        tempKeys.AddRange(allObjectDict.Keys);
        return [.. tempKeys];
    }

    /// <summary>Builds the name table unless it is built; the engine calls it when the component is created.</summary>
    public void OnCreated() => BuildTable();

    // A bad entry (no name, or a name already taken) is left out and reported, so one mistake in a template
    // costs that entry only, not every lookup after it.
    void BuildTable()
    {
        if (inited)
        {
            return;
        }
        if (allObjects != null)
        {
            for (int i = 0; i < allObjects.Count; i++)
            {
                GameObjectInfo? entry = allObjects[i];
                if (entry?.name is not { } key)
                {
                    Log.Error($"The object table of {gameObject.Name} has an entry without a name at {i}: left out", this);
                }
                else if (!allObjectDict.TryAdd(key, entry.gameObject))
                {
                    Log.Error($"The object table of {gameObject.Name} names \"{key}\" twice: the entry at {i} is left out", this);
                }
            }
        }
        inited = true;
    }
}
#pragma warning restore IDE1006

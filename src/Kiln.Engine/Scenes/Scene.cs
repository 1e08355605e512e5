namespace KilnEngine;

/// <summary>A loaded scene: its build index, name and root objects in order.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }


    public string Name { get; }

    /// <summary>Index in the build list; -1 for the scene of objects made before any load and for the kept-objects scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Why the scene could not be built (it is then empty or partly built); null when it was.</summary>
    public Exception? BuildFailure { get; internal set; }

    public int RootCount => RootTransforms.Count;

    internal List<Transform> RootTransforms { get; } = [];

    public GameObject[] GetRootGameObjects() => [.. RootTransforms.Select(t => t.gameObject)];

    internal void AddRoot(GameObject gameObject)
    {
        RootTransforms.Add(gameObject.transform);
        gameObject.OwnScene = this;
    }

    internal void RemoveRoot(GameObject gameObject)
    {
        RootTransforms.Remove(gameObject.transform);
        if (gameObject.OwnScene == this)
        {
            gameObject.OwnScene = null;
        }
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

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

    // Roots taken out are swept from the list in one pass when it is next read, so taking out many roots in a
    // row (a frame that destroys them) is not a search and a shift of the whole list for each.
    private readonly List<Transform> _roots = [];
    private readonly HashSet<Transform> _removedRoots = [];

    /// <summary>The roots in order.</summary>
    internal List<Transform> RootTransforms
    {
        get
        {
            SweepRemovedRoots();
            return _roots;
        }
    }

    /// <summary>Entries of the root list walked by taking roots out (each sweep walks the list once).</summary>
    internal long RootEntriesWalked { get; private set; }

    public GameObject[] GetRootGameObjects() => [.. RootTransforms.Select(t => t.gameObject)];

    internal void AddRoot(GameObject gameObject)
    {
        var transform = gameObject.transform;
        if (_removedRoots.Contains(transform))
        {
            // Put back before the sweep: it goes to the end, as if it had been taken out first.
            SweepRemovedRoots();
        }

        _roots.Add(transform);
        gameObject.OwnScene = this;
    }

    internal void RemoveRoot(GameObject gameObject)
    {
        var transform = gameObject.transform;
        if (_roots.Count > 0 && _roots[^1] == transform && !_removedRoots.Contains(transform))
        {
            _roots.RemoveAt(_roots.Count - 1);
            RootEntriesWalked++;
        }
        else if (_removedRoots.Add(transform) && _removedRoots.Count * 2 > _roots.Count)
        {
            // Once half the list is waiting the sweep pays for itself, and dead roots are not held long.
            SweepRemovedRoots();
        }

        if (gameObject.OwnScene == this)
        {
            gameObject.OwnScene = null;
        }
    }

    private void SweepRemovedRoots()
    {
        if (_removedRoots.Count == 0)
        {
            return;
        }

        RootEntriesWalked += _roots.Count;
        _roots.RemoveAll(_removedRoots.Contains);
        _removedRoots.Clear();
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

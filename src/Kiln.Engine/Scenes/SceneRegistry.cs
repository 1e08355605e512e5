/*
 * Keeps one world's scene state and swaps the active scene. RequestLoad checks an index against
 * the provider and parks an operation in _pending; RunPendingLoad takes it out, passes its index
 * to Load and then marks it loaded. Load clears the old scene, has the provider build the new one
 * and raises Loaded. Lookups and loads throw until Provider is set, either directly or by the
 * first read of CodeProvider.
 */
namespace KilnEngine;

/// <summary>The world's scenes: the active one, the kept-objects scene, the build list and a pending load.</summary>
internal sealed class SceneRegistry
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Scene _persistent = new(PersistentSceneName, -1);
    private CodeSceneProvider? _codeProvider;
    private SceneLoadOperation? _pending;
    private bool _firstSceneLoaded;

    public SceneRegistry(World world)
    {
        _world = world;
        ActiveScene = new Scene("Untitled", -1);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene => _persistent;

    public ISceneProvider? Provider { get; set; }

    public event Action<Scene>? Loaded;

    public CodeSceneProvider CodeProvider
    {
        get
        {
            if (_codeProvider == null)
            {
                _codeProvider = new CodeSceneProvider();
                // Takes the role only when none is set, so a provider assigned earlier stays in
                // force.
                Provider ??= _codeProvider;
            }

            return _codeProvider;
        }
    }

    public IEnumerable<GameObject> AllRoots() =>
        ActiveScene.GetRootGameObjects().Concat(_persistent.GetRootGameObjects());

    public void MoveToPersistent(GameObject root)
    {
        if (root.OwnScene == _persistent)
        {
            return;
        }

        root.scene.RemoveRoot(root);
        _persistent.AddRoot(root);
    }

    /// <summary>
    /// Scans from index 0, so the lowest index wins when two scenes share a name.
    /// </summary>
    public int IndexOf(string name)
    {
        var provider = RequireProvider();
        for (var i = 0; i < provider.SceneCount; i++)
        {
            if (TryName(provider, i) == name)
            {
                return i;
            }
        }

        throw new ArgumentException($"no scene named {name} is in the build list", nameof(name));
    }

    /// <summary>Queues a load for the start of the next frame; a later request replaces an earlier one.</summary>
    public SceneLoadOperation RequestLoad(int buildIndex)
    {
        var provider = RequireProvider();
        // With three scenes, 0 to 2 pass the range test; an index inside it that the provider
        // rejects yields a null name and is refused too.
        if (buildIndex < 0 || buildIndex >= provider.SceneCount || TryName(provider, buildIndex) == null)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"build index {buildIndex} is not in the build list");
        }

        var operation = new SceneLoadOperation(buildIndex);
        _pending = operation;
        return operation;
    }

    public void RunPendingLoad()
    {
        var operation = _pending;
        if (operation == null)
        {
            return;
        }

        // Cleared before the load, so a request made while it runs stays queued instead of being
        // wiped.
        _pending = null;
        Load(operation.BuildIndex);
        operation.MarkLoaded();
    }

    /// <summary>Destroys every object not kept across loads, then builds the scene as the new active one.</summary>
    public void Load(int buildIndex)
    {
        var provider = RequireProvider();
        // Read before anything is destroyed: if the provider throws for the index, the old scene
        // is still intact.
        var name = provider.GetSceneName(buildIndex);
        var old = ActiveScene;
        foreach (var root in old.GetRootGameObjects())
        {
            root.DestroyNow();
        }

        old.IsLoaded = false;
        ActiveScene = new Scene(name, buildIndex);
        try
        {
            provider.BuildScene(buildIndex);
        }
        catch (Exception ex)
        {
            // A failed build is recorded and logged, not rethrown, so Loaded is still raised with
            // the partly built scene.
            ActiveScene.BuildFailure = ex;
            Log.Exception(ex);
        }

        if (!_firstSceneLoaded)
        {
            // Set before the hooks run, so a load started by a hook does not run them again.
            _firstSceneLoaded = true;
            FirstSceneHooks.Run();
        }

        Loaded?.Invoke(ActiveScene);
    }

    private ISceneProvider RequireProvider() =>
        Provider ?? throw new InvalidOperationException("no scenes are registered in the build list");

    private static string? TryName(ISceneProvider provider, int index)
    {
        try
        {
            return provider.GetSceneName(index);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}

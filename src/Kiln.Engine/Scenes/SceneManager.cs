namespace KilnEngine;

/// <summary>Scenes by build index. A load takes effect at the start of the next frame: every object not
/// kept with <see cref="EngineObject.DontDestroyOnLoad"/> is destroyed, then the scene's objects are built.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => Engine.World.Scenes;

    public static Scene ActiveScene => Registry.ActiveScene;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene PersistentScene => Registry.PersistentScene;

    public static int SceneCountInBuild => Registry.Provider?.SceneCount ?? 0;

    /// <summary>Raised after a scene was loaded and built.</summary>
    public static event Action<Scene> SceneLoaded
    {
        add => Registry.Loaded += value;
        remove => Registry.Loaded -= value;
    }

    /// <summary>Replaces the build list (the asset layer's scene files, for example).</summary>
    public static void SetProvider(ISceneProvider provider) => Registry.Provider = provider ?? throw new ArgumentNullException(nameof(provider));

    /// <summary>Adds a scene built in code to the build list (used while no other provider is set).</summary>
    public static void RegisterScene(int buildIndex, string name, Action build) => Registry.CodeProvider.Register(buildIndex, name, build);

    public static SceneLoadOperation LoadScene(int buildIndex) => Registry.RequestLoad(buildIndex);

    public static SceneLoadOperation LoadScene(string name) => Registry.RequestLoad(Registry.IndexOf(name));

    /// <summary>Loads at once, outside the frame loop (the player's first scene, tests).</summary>
    public static void LoadSceneNow(int buildIndex)
    {
        if (Engine.World.InStep)
        {
            throw new InvalidOperationException("a scene cannot be loaded at once from inside a frame; use LoadScene");
        }

        Registry.Load(buildIndex);
    }
}

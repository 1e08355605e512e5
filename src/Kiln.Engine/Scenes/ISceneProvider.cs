namespace KilnEngine;

/// <summary>The build list: scenes by index, each able to build its objects into the active scene.</summary>
public interface ISceneProvider
{
    int SceneCount { get; }

    /// <summary>The scene's name; the index is in range.</summary>
    string GetSceneName(int buildIndex);

    /// <summary>Creates the scene's objects; they land in the active scene, which is the one being loaded.</summary>
    void BuildScene(int buildIndex);
}

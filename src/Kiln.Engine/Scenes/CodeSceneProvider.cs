/*
 * Maps build indexes to a name and a builder delegate, so a scene must be registered before its
 * name is read or it is built; either lookup throws for an index with no entry.
 */
namespace KilnEngine;

/// <summary>Scenes registered as builder functions under an index and a name.</summary>
public sealed class CodeSceneProvider : ISceneProvider
{
    private readonly SortedDictionary<int, (string Name, Action Build)> _scenes = [];

    /// <summary>
    /// Highest index plus one, not the number of entries: scenes at 0 and 5 give 6, though 1 to 4
    /// would throw.
    /// </summary>
    public int SceneCount => _scenes.Count == 0 ? 0 : _scenes.Keys.Max() + 1;

    public void Register(int buildIndex, string name, Action build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        // Registering an index again replaces its earlier entry.
        _scenes[buildIndex] = (name, build);
    }

    public string GetSceneName(int buildIndex) =>
        _scenes.TryGetValue(buildIndex, out var scene) ? scene.Name : throw MissingScene(buildIndex);

    public void BuildScene(int buildIndex)
    {
        if (!_scenes.TryGetValue(buildIndex, out var scene))
        {
            throw MissingScene(buildIndex);
        }

        scene.Build();
    }

    private static ArgumentOutOfRangeException MissingScene(int buildIndex) =>
        new(nameof(buildIndex), buildIndex, $"no scene is registered under build index {buildIndex}");
}

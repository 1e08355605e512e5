using KilnEngine;
using PRYMResource.Runtime;

namespace Kiln.Player.Content;

/// <summary>
/// Finds the assets that packed scenes name (<c>{"asset": "Assets/..."}</c>) through the resource manager,
/// starting it on first need. Each asset found holds one count of its request while the scene it was found
/// for is loaded; loading another scene gives those counts back, so the manager's sweep can unload them.
/// </summary>
internal sealed class SceneAssetSource : IAssetSource
{
    private readonly List<(Scene Scene, AssetRequest Request)> _held = [];

    public SceneAssetSource() => SceneManager.SceneLoaded += ReleaseOtherScenes;

    public string Description => ResourceManager.Inited()
        ? "the resource manager's bundles"
        : "the resource manager's bundles (assets_manifest.json could not be read: see the error above)";

    public object? FindAsset(string path, Type type)
    {
        if (!typeof(EngineObject).IsAssignableFrom(type))
        {
            return null;
        }
        if (!ResourceManager.Inited())
        {
            ResourceManager.Init();
        }
        string mediaPath = ResourceManagerSettings.Instance.mediaPath ?? "";
        if (!path.StartsWith(mediaPath, StringComparison.Ordinal))
        {
            return null;
        }
        AssetRequest? request = ResourceManager.LoadAsset(path[mediaPath.Length..], type);
        if (request == null)
        {
            return null;
        }
        if (!type.IsInstanceOfType(request.asset))
        {
            request.Release();
            return null;
        }
        _held.Add((SceneManager.ActiveScene, request));
        return request.asset;
    }

    private void ReleaseOtherScenes(Scene loaded)
    {
        if (_held.Count == 0)
        {
            return;
        }
        foreach ((Scene scene, AssetRequest request) in _held)
        {
            if (scene != loaded)
            {
                request.Release();
            }
        }
        _held.RemoveAll(h => h.Scene != loaded);
    }
}

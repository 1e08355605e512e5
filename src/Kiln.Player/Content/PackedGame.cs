using KilnEngine;
using KilnEngine.Scenes;

namespace Kiln.Player.Content;

/// <summary>Starts the packed game in a fresh engine world: the scripts deployed, the scenes of the packed folder, the first scene loaded.</summary>
internal static class PackedGame
{
    /// <summary>Loads scene 0, or the scene named <paramref name="sceneName"/>; null, or the reason it cannot.</summary>
    public static string? Start(string packedFolder, string? sceneName)
    {
        PackedSceneProvider provider;
        try
        {
            provider = new PackedSceneProvider(packedFolder, new SceneAssetSource());
        }
        catch (DocumentException e)
        {
            return $"no packed game in {packedFolder}: {e.Message}";
        }
        var index = sceneName == null ? 0 : provider.BuildList.IndexOf(sceneName);
        if (index < 0)
        {
            return $"no scene \"{sceneName}\" in the build (scenes: {string.Join(", ", provider.BuildList.SceneNames)})";
        }
        if (provider.SceneCount == 0)
        {
            return $"the build list of {packedFolder} names no scene";
        }
        // Scene files name components by type, found only among loaded assemblies: the game's and the UI
        // extensions' must be among them.
        _ = typeof(Client.Game.Launch.Launcher).Assembly;
        _ = typeof(ButtonEx).Assembly;
        ScriptDeployment.Deploy(packedFolder, App.persistentDataPath);
        SceneManager.SetProvider(provider);
        SceneManager.LoadSceneNow(index);
        return null;
    }
}

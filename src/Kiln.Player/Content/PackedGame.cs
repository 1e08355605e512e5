using KilnEngine;
using KilnEngine.Scenes;

namespace Kiln.Player.Content;

/// <summary>
/// Starts the packed game in a fresh engine world: the writable data folder checked, the boot's remote side for the
/// run, the scenes of the packed folder, the first scene loaded (the boot there deploys the scripts). Disposing it
/// stops the remote side.
/// </summary>
internal sealed class PackedGame : IDisposable
{
    private readonly LocalRemoteSide _remote;

    private PackedGame(LocalRemoteSide remote) => _remote = remote;

    /// <summary>Loads scene 0, or the scene the options name; null with the reason when the game cannot start.</summary>
    public static PackedGame? Start(PlayerOptions options, string packedFolder, out string? problem)
    {
        PackedSceneProvider provider;
        try
        {
            provider = new PackedSceneProvider(packedFolder, new SceneAssetSource());
        }
        catch (DocumentException e)
        {
            problem = $"no packed game in {packedFolder}: {e.Message}";
            return null;
        }
        var index = options.SceneName == null ? 0 : provider.BuildList.IndexOf(options.SceneName);
        if (index < 0)
        {
            problem = $"no scene \"{options.SceneName}\" in the build (scenes: {string.Join(", ", provider.BuildList.SceneNames)})";
            return null;
        }
        if (provider.SceneCount == 0)
        {
            problem = $"the build list of {packedFolder} names no scene";
            return null;
        }
        LoadComponentAssemblies();
        if (DataFolder.Check(App.persistentDataPath) is { } unusable)
        {
            problem = unusable;
            return null;
        }
        // A sample scene runs no boot: it needs no remote side, only the scripts the boot would have put in place.
        var game = new PackedGame(index == 0 ? LocalRemoteSide.Start(options, packedFolder) : LocalRemoteSide.None());
        if (index != 0)
        {
            try
            {
                HotUpdate.HotUpdateBoot.DeployPackedScripts(null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                game.Dispose();
                problem = $"the data folder {App.persistentDataPath} cannot take the scripts: {e.Message}";
                return null;
            }
        }
        SceneManager.SetProvider(provider);
        SceneManager.LoadSceneNow(index);
        if (SceneManager.ActiveScene.BuildFailure is { } failure)
        {
            game.Dispose();
            problem = $"scene \"{provider.GetSceneName(index)}\" could not be built: {failure.Message}";
            return null;
        }
        problem = null;
        return game;
    }

    public void Dispose() => _remote.Dispose();

    /// <summary>
    /// Looks up ahead, on the calling thread, what building the scene a run starts in will look up (see
    /// <see cref="ScenePreparation"/>); a game that cannot be read is left to <see cref="Start"/> to report.
    /// </summary>
    public static void PrepareFirstScene(string packedFolder, string? sceneName)
    {
        try
        {
            LoadComponentAssemblies();
            var provider = new PackedSceneProvider(packedFolder);
            var index = sceneName == null ? 0 : provider.BuildList.IndexOf(sceneName);
            if (index >= 0 && index < provider.SceneCount)
            {
                ScenePreparation.Prepare(provider.ReadScene(index));
            }
        }
        catch (Exception)
        {
            // Nothing here may end the process from its thread: the start reads the same files and types and says
            // what is wrong with them.
        }
    }

    // Scene files name components by type, found only among loaded assemblies: the game's, the UI extensions' and
    // the boot's must be.
    private static void LoadComponentAssemblies()
    {
        _ = typeof(Client.Game.Launch.Launcher).Assembly;
        _ = typeof(ButtonEx).Assembly;
        _ = typeof(HotUpdate.HotUpdateBoot).Assembly;
    }
}

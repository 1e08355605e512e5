using Client.Samples;
using Kiln.Player.Content;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Scenes;

namespace KilnPlayer.Tests.Samples;

/// <summary>
/// A packed sample scene loaded headless as the player loads it, on a 960x540 screen with a fresh data folder and
/// the log kept; disposing resets the process and deletes the folder.
/// </summary>
internal sealed class HeadlessSample : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("kiln-sample-");

    public HeadlessSample(string scene)
    {
        var packed = Path.Combine(AppContext.BaseDirectory, "Packed");
        FreshProcess.Reset(new EngineOptions { ScreenWidth = 960, ScreenHeight = 540, PackedPath = packed, PersistentDataPath = _data.FullName, LogWriter = Log });
        // Scene files name components by type, found only among loaded assemblies: the game's must be one.
        _ = typeof(TileMapBuilder).Assembly;
        var provider = new PackedSceneProvider(packed, new SceneAssetSource());
        SceneManager.SetProvider(provider);
        SceneManager.LoadSceneNow(provider.BuildList.IndexOf(scene));
    }

    public StringWriter Log { get; } = new();

    public void Dispose()
    {
        FreshProcess.Reset();
        _data.Delete(recursive: true);
    }
}

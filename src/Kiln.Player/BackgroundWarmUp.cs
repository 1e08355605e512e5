using System.Text.Json;
using Kiln.Player.Content;

namespace Kiln.Player;

/// <summary>
/// One-off set-ups that the start meets on its critical path, done once on a spare core while the main thread sets
/// up the console, reads the command line and starts the engine: the first JSON read (the reader's search tables and
/// the compiling of the vectorised scans over them, several milliseconds), the first local time of the log's prefix
/// (reading the time-zone database), then, once the command line has named the packed game, the lookups that
/// building its first scene makes (the components' types, saved fields and callbacks, which the engine keeps).
/// The main thread's own first use of each then waits at most for what is still running.
/// </summary>
internal sealed class BackgroundWarmUp
{
    private readonly ManualResetEventSlim _sceneNamed = new();
    private string? _packedFolder;
    private string? _sceneName;

    private BackgroundWarmUp()
    {
    }

    public static BackgroundWarmUp Start()
    {
        var warmUp = new BackgroundWarmUp();
        new Thread(warmUp.Run) { IsBackground = true, Name = "warm-up" }.Start();
        return warmUp;
    }

    /// <summary>Names the packed game and the scene the run starts in (null: the first of the build).</summary>
    public void PrepareScene(string packedFolder, string? sceneName)
    {
        _packedFolder = packedFolder;
        _sceneName = sceneName;
        _sceneNamed.Set();
    }

    private void Run()
    {
        using (var document = JsonDocument.Parse("{\"name\":\"a\\u0041\",\"list\":[1,2.5,true,null]}"u8.ToArray()))
            _ = document.RootElement.TryGetProperty("name", out var name) && name.GetString() == "aA";
        _ = TimeZoneInfo.Local;
        // Most runs play the packed game beside the player from its first scene: that one is prepared while the
        // command line is still being read, and another only once the command line has named it.
        string guess = PlayerPaths.Packed(null);
        PackedGame.PrepareFirstScene(guess, null);
        // A command line that ends the run (help, a mistake) names nothing: the thread then waits until the process ends.
        _sceneNamed.Wait();
        if (_packedFolder != guess || _sceneName != null)
        {
            PackedGame.PrepareFirstScene(_packedFolder!, _sceneName);
        }
    }
}

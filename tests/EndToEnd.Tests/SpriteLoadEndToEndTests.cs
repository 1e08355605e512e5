using Client.Game.Launch;
using Kiln.Tests.Shared;
using Kiln.Util.Paths;
using KilnEngine;
using KilnEngine.Rendering;
using PRYMResource.Runtime;
using toqn.runtime;

namespace EndToEnd.Tests;

/// <summary>
/// A sprite of the packed game loaded by a script through the resource manager's binding, asynchronously, under
/// the launcher on the real script machine: shown by a sprite renderer the script makes, then released, and
/// unloaded by the manager's next sweep.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class SpriteLoadEndToEndTests : IDisposable
{
    const string Path = "Assets/Media/Samples/Sprites/red.png";

    readonly string _data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kiln-sprite-load-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _errors = [];

    public SpriteLoadEndToEndTests()
    {
        FileTree.CopyFiles(System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures", "sprite-load"), System.IO.Path.Combine(_data, "QN"), "*", SearchOption.AllDirectories, skipSelfCopy: false);
        string packed = System.IO.Path.Combine(AppContext.BaseDirectory, "Packed");
        FreshProcess.Reset(new EngineOptions { PersistentDataPath = _data, DataPath = packed, PackedPath = packed, ScreenWidth = 400, ScreenHeight = 400 });
        Log.MessageReceivedThreaded += (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception)
            {
                lock (_errors) _errors.Add(message);
            }
        };
        SceneManager.RegisterScene(0, "Boot", () => new GameObject("GameBoot").AddComponent<Launcher>());
        QNStartArgs.SetStartArgs(new QNStartArgs());
    }

    public void Dispose()
    {
        FreshProcess.Reset();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_script_loads_a_sprite_shows_it_and_after_its_release_the_next_sweep_unloads_it()
    {
        SceneManager.LoadSceneNow(0);
        StepUntil(() => QnVm.State == ToQnState.STARTED && Boot().Call("sprite", []) is Sprite);

        var sprite = (Sprite)Boot().Call("sprite", [])!;
        Step(1);
        Assert.Contains(SceneRenderer.Frame.Items.ToArray(), item => item.Kind == DrawItemKind.Quad && ReferenceEquals(item.Texture, sprite.texture));
        Assert.Equal("3 1", Boot().Call("state", []));
        Assert.True(ResourceManager.AssetRequests.ContainsKey(Path));

        Boot().Call("release", []);
        // The sweep comes round every CheckRefInterval seconds of game time.
        StepUntil(() => !ResourceManager.AssetRequests.ContainsKey(Path));

        Assert.True(sprite.IsDestroyed);
        Assert.Equal("4 0", Boot().Call("state", []));
        Assert.DoesNotContain(SceneRenderer.Frame.Items.ToArray(), item => item.Kind == DrawItemKind.Quad);
        Assert.Empty(_errors);
    }

    static QnObject Boot() => QnVm.LoadStatic("/boot.qn", null);

    static void Step(int count)
    {
        for (int i = 0; i < count; i++) Engine.Step(0.25f);
    }

    /// <summary>Frames of a quarter second until the condition holds; bundle files are read on the thread pool, so a
    /// busy machine may take many frames of wall-clock waiting.</summary>
    static void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Engine.Step(0.25f);
            if (!condition()) Thread.Sleep(2);
        }
        Assert.True(condition(), "not reached within a minute");
    }
}

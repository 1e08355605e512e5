using Client.Engine;
using Client.Game.Launch;
using Kiln.Tests.Shared;
using Kiln.Util.Paths;
using KilnEngine;
using PRYMResource.Runtime;
using toqn.runtime;

namespace EndToEnd.Tests;

/// <summary>
/// The launcher on the real script machine in a headless engine world: the three programs of the fixture
/// folder are loaded from the writable data folder's "QN/", run for some frames, reset at a script's request
/// (the boot scene is loaded again and its new launcher starts the machine again) and stopped on quit.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class LauncherEndToEndTests : IDisposable
{
    private const string UpdateManager = "/engine/util/update_mgr.qn";

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kiln-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];
    private readonly StringWriter _console = new();
    private readonly TextWriter _originalConsole = Console.Out;
    private int _bootScenesBuilt;
    private int _fixedSteps;

    public LauncherEndToEndTests()
    {
        FileTree.CopyFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "scripts"), Path.Combine(_data, "QN"), "*", SearchOption.AllDirectories, skipSelfCopy: false);
        // The launcher starts the resource manager, which needs a manifest; this game has no bundles.
        File.WriteAllText(Path.Combine(_data, "assets_manifest.json"), """{ "Assets": {}, "Bundles": [] }""");
        StartWorld(new ManualClock());
        // The machine's "log" prints on the console.
        Console.SetOut(_console);
    }

    private void StartWorld(IClock clock)
    {
        FreshProcess.Reset(new EngineOptions { PersistentDataPath = _data, DataPath = _data, PackedPath = _data, Clock = clock });
        Log.MessageReceivedThreaded += (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception) _errors.Add(message);
        };
        SceneManager.RegisterScene(0, "Boot", () =>
        {
            _bootScenesBuilt++;
            new GameObject("GameBoot").AddComponent<Launcher>();
        });
        Engine.AddPhaseHandler(FramePhase.AfterFixedStep, () => _fixedSteps++);
        QNStartArgs.SetStartArgs(new QNStartArgs());
    }

    public void Dispose()
    {
        Console.SetOut(_originalConsole);
        FreshProcess.Reset();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_launcher_runs_the_scripts_every_frame_resets_at_their_request_and_stops_on_quit()
    {
        SceneManager.LoadSceneNow(0);
        Steps(3);

        Assert.Equal(ToQnState.STARTED, QnVm.State);
        Assert.Equal(3, EntryFrames());
        Assert.Equal((3, 3, _fixedSteps), ManagerCounts());
        Assert.True(_fixedSteps > 0);

        QnVm.QnEntry!.Call("request_reset", []);
        Assert.Equal(ToQnState.PRE_RESET, QnVm.State);
        Steps(1);
        Assert.Equal(ToQnState.RESETTING, QnVm.State);

        _fixedSteps = 0;
        Steps(4);
        Assert.Equal(2, _bootScenesBuilt);
        Assert.Equal(ToQnState.STARTED, QnVm.State);
        Assert.Equal(4, EntryFrames());
        var (updates, lateUpdates, fixedUpdates) = ManagerCounts();
        Assert.Equal((4, 4), (updates, lateUpdates));
        Assert.Equal(_fixedSteps, fixedUpdates);

        App.Quit();
        Assert.Equal(ToQnState.STOPPED, QnVm.State);
        Assert.Empty(_errors);
        // A reset drops the entry object before it stops the machine, so only the quit's stop calls "close".
        Assert.Equal(["boot: loaded", "boot: loaded", "entry: closed after 4 frames"], ConsoleLines());
    }

    [Fact]
    public void A_boot_whose_top_level_runs_past_the_frames_deadline_still_starts_the_game()
    {
        // The player's deadline for frames; the boot's top level takes longer, as on a slow or busy machine.
        StartWorld(new SystemClock());
        QnVm.EntryDeadline = TimeSpan.FromMilliseconds(250);
        File.WriteAllText(Path.Combine(_data, "QN", "boot.qn"),
            "var start = Time.realtimeSinceStartup\nwhile Time.realtimeSinceStartup - start < 0.4 { }\nlog(\"boot: loaded after a slow start\")");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        SceneManager.LoadSceneNow(0);
        Steps(2);

        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(400), $"the start took only {clock.Elapsed}");
        Assert.Empty(_errors);
        Assert.Equal(ToQnState.STARTED, QnVm.State);
        Assert.Contains("boot: loaded after a slow start", ConsoleLines());
        // The update manager, loaded after the boot, runs every frame.
        Assert.Equal(2, ManagerCounts().Item1);
    }

    private static void Steps(int count)
    {
        for (var i = 0; i < count; i++) Engine.Step(1f / 60f);
    }

    private static int EntryFrames() => Convert.ToInt32(QnVm.QnEntry!.Call("frames_run", []));

    private static (int, int, int) ManagerCounts()
    {
        var manager = QnVm.LoadStatic(UpdateManager, null);
        int Count(string name) => Convert.ToInt32(manager.Call(name, []));
        return (Count("updates_run"), Count("late_updates_run"), Count("fixed_updates_run"));
    }

    private string[] ConsoleLines() =>
        _console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

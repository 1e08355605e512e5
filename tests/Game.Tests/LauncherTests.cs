/*
 * Takes the launcher through its life against a fake script machine: creation, start, frame ticks,
 * reset, quit and a failed start. The constructor resets the process, routes the machine's exports
 * to FakeToqn and collects log messages; each test then adds the script programs, creates the
 * launcher and steps the engine. The first Engine.Step runs the launcher's start, so tests about
 * later frames step once and clear FakeToqn.Calls before the step they look at. What happened is
 * read back from that call list, the log and the state of QnVm.
 */
using Client.Engine;
using Client.Game.Launch;
using Kiln.Tests.Shared;
using KilnEngine;
using PRYMResource.Runtime;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace Game.Tests;

[Collection(ScriptMachineCollection.Name)]
public sealed class LauncherTests : IDisposable
{
    const float Frame = 0.01f;
    const int ResetSlot = (int)SpecialMethod.RESET;

    readonly List<(LogType Type, string Message)> _logged = new();
    /// <summary>
    /// Counts how often scene 0 is built, which is how the reset test sees the reload.
    /// </summary>
    int _bootScenesBuilt;

    // The launcher starts the resource manager, which reads the packed manifest; these tests load no bundles.
    readonly DirectoryInfo _packed = Directory.CreateTempSubdirectory("kiln-launcher-packed-");

    public LauncherTests()
    {
        File.WriteAllText(Path.Combine(_packed.FullName, "assets_manifest.json"), """{ "Assets": {}, "Bundles": [] }""");
        FreshProcess.Reset(new EngineOptions { PersistentDataPath = "/kiln-test/data", DataPath = "/kiln-test/app", PackedPath = _packed.FullName });
        Log.MessageReceivedThreaded += (message, _, type) => _logged.Add((type, message));
        SceneManager.RegisterScene(0, "Boot", () => _bootScenesBuilt++);
        FakeToqn.Reset();
        // Calls to the machine land in FakeToqn's methods, which note them in its Calls list.
        ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn));
        QNStartArgs.SetStartArgs(new QNStartArgs());
    }

    public void Dispose()
    {
        FreshProcess.Reset();
        _packed.Delete(recursive: true);
    }

    /// <summary>
    /// Makes a script function that notes its marker and returns the given code, where 0 is
    /// success. Markers need a dot: Traffic keeps entries that contain one and do not start with
    /// "qn_", and besides those just the slice "qn_main 16".
    /// </summary>
    static FakeScriptBody Mark(string marker, int code = 0) => _ =>
    {
        FakeToqn.Calls.Add(marker);
        return code;
    };

    /// <summary>
    /// Adds the three programs the launcher loads at start; a test can replace either update
    /// function to make it fail or ask for a reset.
    /// </summary>
    static void AddPrograms(FakeScriptBody? entryUpdate = null, FakeScriptBody? managerUpdate = null)
    {
        FakeToqn.AddProgram("/toqn/toqn.qn", ("update", entryUpdate ?? Mark("entry.update")), ("close", null));
        FakeToqn.AddProgram("/boot.qn");
        FakeToqn.AddProgram("/engine/util/update_mgr.qn",
            ("update", managerUpdate ?? Mark("mgr.update")), ("late_update", Mark("mgr.late_update")), ("fixed_update", Mark("mgr.fixed_update")));
    }

    static Launcher CreateLauncher() => new GameObject("GameBoot").AddComponent<Launcher>();

    /// <summary>The frame's script traffic: the marks of the script functions and the machine's slices.</summary>
    static List<string> Traffic() =>
        FakeToqn.Calls.Where(c => c.Contains('.', StringComparison.Ordinal) && !c.StartsWith("qn_", StringComparison.Ordinal) || c == "qn_main 16").ToList();

    [Fact]
    public void Creation_records_the_launcher_and_asks_for_60_frames_a_second()
    {
        AddPrograms();
        Launcher launcher = CreateLauncher();

        // No frame has run yet, so both values come from adding the component and not from its
        // start.
        Assert.Same(launcher, Launcher.Instance);
        Assert.Equal(60, Time.targetFrameRate);
    }

    [Fact]
    public void Start_brings_the_services_up_then_starts_the_machine_and_loads_both_programs()
    {
        AddPrograms();
        CreateLauncher();

        Engine.Step(Frame);

        Assert.True(ResourceManager.Inited());
        Assert.True(GestureInput.Active);
        Assert.Equal(
            ["qn_initial 11", "qn_load_static /toqn/toqn.qn 0", "qn_load_static /boot.qn 0", "qn_load_static /engine/util/update_mgr.qn 0"],
            FakeToqn.Calls.Where(c => c.StartsWith("qn_initial", StringComparison.Ordinal) || c.StartsWith("qn_load_static", StringComparison.Ordinal)));
        // These are the 11 arguments counted in "qn_initial 11"; the /r folder is the persistent
        // data path set in the constructor with "/QN/" added.
        Assert.Equal(new string?[] { "", "/s", "0", "--require", "all", "/r", "/kiln-test/data/QN/", "--search-path", "pak://build.zip;./", "/D", "KILN_ANDROID=1" },
            FakeToqn.InitialArgs);
        Assert.Equal(["开始启动qnvm", "开始加载boot.qn", "qn初始化结束"],
            _logged.Where(l => l.Type == LogType.Info).Select(l => l.Message));
        Assert.NotNull(QnVm.ResetCallback);
        Assert.Equal(ToQnState.STARTED, QnVm.State);
    }

    [Fact]
    public void The_launcher_hands_its_reflection_setting_to_the_machine_before_it_starts()
    {
        AddPrograms();
        Launcher launcher = CreateLauncher();
        Assert.Equal(["Game", "KilnEngine"], launcher.reflectAssemblies);
        // Changed after creation but before the first step, which still counts because the setting
        // is handed over during start.
        launcher.reflectAssemblies = ["Game"];

        Engine.Step(Frame);

        Assert.Equal(["Game"], QnVm.ReflectAssemblies);
    }

    [Fact]
    public void Each_frame_runs_the_update_manager_then_the_machine_then_the_after_frame_tick()
    {
        // A physics step of 10 s cannot fall due within two frames of 0.01 s, so no
        // mgr.fixed_update gets into the expected list.
        Time.fixedDeltaTime = 10f;
        AddPrograms();
        CreateLauncher();
        Engine.Step(Frame);
        FakeToqn.Calls.Clear();

        Engine.Step(Frame);

        Assert.Equal(["mgr.update", "entry.update", "qn_main 16", "mgr.late_update"], Traffic());
    }

    [Fact]
    public void A_physics_step_calls_the_fixed_tick_before_the_frame()
    {
        AddPrograms();
        CreateLauncher();
        Engine.Step(Frame);
        FakeToqn.Calls.Clear();

        // A frame as long as the physics step makes one fall due.
        Engine.Step(Time.fixedDeltaTime);

        Assert.Equal("mgr.fixed_update", Traffic().First());
    }

    [Fact]
    public void A_failing_update_manager_skips_the_machine_for_that_frame()
    {
        // A code other than 0 becomes an exception in the launcher's frame, which is logged and
        // ends the script work before the machine's slice.
        AddPrograms(managerUpdate: Mark("mgr.update", (int)ToQnErrorCode.UNKNOWN_EXCEPTION));
        CreateLauncher();
        Engine.Step(Frame);
        FakeToqn.Calls.Clear();

        Engine.Step(Frame);

        Assert.DoesNotContain("qn_main 16", FakeToqn.Calls);
        Assert.Contains(_logged, l => l.Type == LogType.Exception && l.Message.StartsWith("QnRuntimeException", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reset_stops_the_machine_shuts_the_services_down_and_reloads_the_boot_scene()
    {
        bool resetAsked = false;
        AddPrograms(entryUpdate: _ =>
        {
            // Asks for the reset once, from inside a running script function; later calls just
            // succeed.
            if (!resetAsked)
            {
                resetAsked = true;
                FakeToqn.InvokeEntry(ResetSlot, -1);
            }
            return 0;
        });
        CreateLauncher();

        Engine.Step(Frame);
        // The request is merely noted during the frame that makes it; the next frame carries it
        // out.
        Assert.Equal(ToQnState.PRE_RESET, QnVm.State);
        // Gives the event bridge a function so that the Send below can show that the shutdown took
        // it away.
        QnEventSystem.SetQnFunction(new QnFunction(FakeToqn.AddFunction("on_event", Mark("bridge.event"))));
        FakeToqn.Calls.Clear();

        Engine.Step(Frame);

        Assert.Equal(["qn_finish"], FakeToqn.Calls.Where(c => c.StartsWith("qn_", StringComparison.Ordinal)));
        Assert.Empty(Traffic());
        Assert.Equal(ToQnState.RESETTING, QnVm.State);
        Assert.False(ResourceManager.Inited());
        Assert.False(GestureInput.Active);
        QnEventSystem.Send(["dropped", 1]);
        Assert.DoesNotContain("bridge.event", FakeToqn.Calls);

        // The boot scene is built by the end of one more frame, after the shutdown.
        Engine.Step(Frame);
        Assert.Equal(1, _bootScenesBuilt);
    }

    [Fact]
    public void Quit_closes_the_entry_and_stops_the_machine()
    {
        AddPrograms();
        CreateLauncher();
        Engine.Step(Frame);
        FakeToqn.Calls.Clear();

        App.Quit();

        // The entry's close function has to run before qn_finish, while the machine can still run
        // scripts.
        Assert.Equal(["qn_make_function close", "qn_call close 0", "qn_finish"], FakeToqn.Calls);
        Assert.Equal(ToQnState.STOPPED, QnVm.State);
    }

    [Fact]
    public void A_launcher_whose_start_failed_keeps_pumping_and_still_stops_on_quit()
    {
        AddPrograms();
        // Makes qn_initial fail, so start breaks off before the programs are loaded and the reset
        // callback is set.
        FakeToqn.InitialCode = (int)ToQnErrorCode.INITIAL_FAIL;
        CreateLauncher();
        Engine.Step(Frame);
        FakeToqn.Calls.Clear();

        Engine.Step(Frame);
        App.Quit();

        Assert.Null(QnVm.ResetCallback);
        Assert.Empty(Traffic());
        // No close call comes before the finish here, unlike after a good start.
        Assert.Equal(["qn_finish"], FakeToqn.Calls);
        Assert.Contains(_logged, l => l.Type == LogType.Exception && l.Message == "QnFatalException: INITIAL_FAIL ");
    }

    [Fact]
    public void ShowLog_without_a_log_viewer_says_so()
    {
        AddPrograms();
        Launcher launcher = CreateLauncher();

        launcher.ShowLog();

        Assert.Contains((LogType.Error, "Can not find Reporter"), _logged);
    }

    [Fact]
    public void ShowLog_shows_the_viewer_on_the_reporter_and_fails_when_the_reporter_has_none()
    {
        AddPrograms();
        Launcher launcher = CreateLauncher();
        var bare = new GameObject("Reporter");

        // An object named "Reporter" without a LogViewer throws, where a missing object is just
        // logged.
        Assert.Throws<InvalidOperationException>(launcher.ShowLog);

        // Removed at once, so that the name finds the new object and not the bare one.
        EngineObject.DestroyImmediate(bare);
        var viewer = new GameObject("Reporter").AddComponent<KilnEngine.UI.LogViewer>();
        Assert.False(viewer.show);
        launcher.ShowLog();
        Assert.True(viewer.show);
        Assert.DoesNotContain(_logged, l => l.Type is LogType.Warning or LogType.Error);
    }
}

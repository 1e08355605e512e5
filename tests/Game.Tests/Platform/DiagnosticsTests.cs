/*
 * Checks the start-up of crash reporting and of the APM extension by putting recording fakes into
 * the static SDK slots and reading back what they were told. Each test gets a new PlatformWorld
 * whose packed folder is a temporary directory, so a test decides whether the screen prefab can be
 * found by copying it there or leaving it out. Engine.Step drives the frames, and outcomes are
 * read from the fakes, the launcher's static fields and the recorded log. A fake has to be
 * installed after the world is built and before the code under test runs.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using PRYM.APMExtension;

namespace Game.Tests.Platform;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the engine, the SDK slots and the launcher are static state.
/// </summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class DiagnosticsTests : IDisposable
{
    private readonly DirectoryInfo _packed = Directory.CreateTempSubdirectory("kiln-packed-");
    private readonly PlatformWorld _world;

    public DiagnosticsTests() => _world = new PlatformWorld(_packed.FullName);

    public void Dispose()
    {
        // The world goes first because its Dispose resets the process away from the options that
        // name the packed folder; the folder is deleted only after that.
        _world.Dispose();
        _packed.Delete(recursive: true);
    }

    /// <summary>
    /// Writes each call as text into one list, so a single equality checks both order and
    /// arguments; a false flag appears as "debug False".
    /// </summary>
    private sealed class RecordingCrashSdk : ICrashReportSdk
    {
        public List<string> Calls { get; } = [];

        public void SetDebugMode(bool on) => Calls.Add($"debug {on}");

        public void Init(string appId) => Calls.Add("init " + appId);

        public void EnableExceptionHandler() => Calls.Add("handler");

        public void Log(CrashLogSeverity severity, string message) => Calls.Add($"log {severity} {message}");
    }

    private sealed class RecordingProfiler : IProfilerSdk
    {
        public List<bool> Inits { get; } = [];

        public void Init(bool flag) => Inits.Add(flag);
    }

    [Fact]
    public void The_crash_start_up_runs_in_order_with_the_android_id()
    {
        var sdk = new RecordingCrashSdk();
        // Installed before the component is added, so the fake is in place whichever start-up
        // callback reaches for the SDK.
        CrashReportSdk.Current = sdk;
        var manager = new GameObject("Crash").AddComponent<DebugReportManager>();

        Engine.Step(0.02f);

        Assert.Equal(["debug False", "init " + manager.CrashAppIDForAndroid, "handler", "log Info Init the crash sdk"], sdk.Calls);
        Assert.Equal(["初始化错误收集环境！", "异常捕获环境初始化完成！"], _world.Messages(LogType.Warning));
    }

    [Fact]
    public void A_missing_screen_template_is_an_error_and_the_upload_says_nothing_without_an_account()
    {
        // Nothing was copied into the packed folder, so LoadPrefab finds no template, and
        // projectId is still -1 at the end.
        APM_ExtensionLauncher.AutoInit();
        APM_ExtensionLauncher.LoadPrefab();
        APM_ExtensionLauncher.AutoUpload(_ => throw new InvalidOperationException("never called"));

        Assert.Equal(["加载APM拓展预制失败"], _world.Messages(LogType.Error));
        Assert.DoesNotContain(_world.Messages(LogType.Info), m => m.StartsWith("开始上传", StringComparison.Ordinal));
        Assert.Equal(-1, APM_ExtensionLauncher.projectId);
    }

    [Fact]
    public void The_profiling_start_up_runs_once_after_the_first_scene_and_keeps_the_values_already_set()
    {
        int built = 0;
        SceneManager.RegisterScene(0, "First", () => built++);
        APM_ExtensionLauncher.account = "me";
        APM_ExtensionLauncher.projectId = 5;
        Assert.False(APM_ExtensionLauncher.AutoInitRan);

        SceneManager.LoadSceneNow(0);

        Assert.Equal(1, built);
        Assert.True(APM_ExtensionLauncher.AutoInitRan);
        // Neither a direct second call nor a second scene load may overwrite "me" and 5.
        APM_ExtensionLauncher.AutoInit();
        SceneManager.LoadSceneNow(0);
        Assert.Equal(("me", 5), (APM_ExtensionLauncher.account, APM_ExtensionLauncher.projectId));
        Assert.Empty(_world.Messages(LogType.Error, LogType.Exception));
    }

    [Fact]
    public void The_game_screen_template_gives_its_account_and_the_screen_starts_the_profiler_and_announces_uploads()
    {
        Directory.CreateDirectory(Path.Combine(_packed.FullName, "Resources"));
        File.Copy(Path.Combine(Repository.Root, "game", "resources", "APMExtensionUI.prefab"), Path.Combine(_packed.FullName, "Resources", "APMExtensionUI.prefab"));
        var profiler = new RecordingProfiler();
        ProfilerSdk.Current = profiler;
        bool called = false;

        APM_ExtensionLauncher.LoadPrefab();
        APM_ExtensionLauncher.AutoUpload(_ => called = true);
        var screen = GameObject.Find("APMExtensionUI")!.GetComponent<APMExtionsionUI>()!;
        screen.StartAPM();
        screen.StopAPM();
        screen.FinishAPM();

        // The test sets neither value itself, so both come from the loaded template.
        Assert.Equal(("kiln-profiler", 10001), (APM_ExtensionLauncher.account, APM_ExtensionLauncher.projectId));
        // AutoUpload and the three screen calls together log this line exactly twice, without the
        // upload callback being invoked.
        Assert.Equal(2, _world.Messages(LogType.Info).Count(m => m == "开始上传,上传账号:kiln-profiler, 项目id:10001"));
        Assert.False(called);
        Assert.Equal([false], profiler.Inits);
        Assert.Empty(_world.Messages(LogType.Error));
    }

    [Fact]
    public void The_upload_verdict_shows_for_two_seconds()
    {
        Directory.CreateDirectory(Path.Combine(_packed.FullName, "Resources"));
        File.Copy(Path.Combine(Repository.Root, "game", "resources", "APMExtensionUI.prefab"), Path.Combine(_packed.FullName, "Resources", "APMExtensionUI.prefab"));
        APM_ExtensionLauncher.LoadPrefab();
        var screen = GameObject.Find("APMExtensionUI")!.GetComponent<APMExtionsionUI>()!;
        Engine.Step(0.02f);

        screen.UploadCallback(true);
        Engine.Step(0.02f);
        Assert.True(screen.tipsPanel!.activeSelf);
        Assert.Equal("上传成功", screen.tipsText!.text);
        // 110 steps of 0.02 s make 2.2 s, which takes the panel just past its two seconds.
        for (int i = 0; i < 110; i++) Engine.Step(0.02f);

        Assert.False(screen.tipsPanel.activeSelf);
    }
}

/*
 * Shows that FreshProcess.Reset clears static state across the engine, the script machine, the
 * launcher and the error reporter. Each row of LeftBehind pairs an action that leaves something
 * behind with a predicate that is true once it is gone. The theory runs the action, requires the
 * predicate to be false, resets, and requires it to be true. A new static that the reset has to
 * cover needs a row here.
 */
using Client.Game.Launch;
using HotUpdate;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;
using PRYM.FogOfWar;
using PRYMResource.Runtime;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace Game.Tests;

/// <summary>
/// The one reset reaches every layer's statics: what one test leaves in a singleton, a registry or the
/// machine is gone for the next, without that test naming it.
/// </summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class ProcessStateTests : IDisposable
{
    /// <summary>
    /// Resets before the test as well as after it, so a row does not depend on what ran earlier in
    /// the process.
    /// </summary>
    public ProcessStateTests() => FreshProcess.Reset();

    public void Dispose() => FreshProcess.Reset();

    /// <summary>
    /// Building the table creates delegates and changes no state; a row's action runs inside its
    /// own test. Rows that restore settings compare with the literal defaults, so changing a
    /// default means changing its row too.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> LeftBehind => new()
    {
        { "an engine object", () => new GameObject("left"), () => GameObject.Find("left") == null },
        { "a log handler", () => Log.MessageReceivedThreaded += (message, _, _) => Heard.Add(message), () => !HeardAfterLogging() },
        { "the UI input", () => UIInput.Source = new ManualUIInput(), () => UIInput.Source is not ManualUIInput },
        { "the default font", () => Font.Default = new Font("left", new FixedWidthFontMetrics()), () => Font.Default.name == "Default" },
        { "the library loader", () => ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn)), () => ReferenceEquals(ToQnApi.Loader, ToQnExportsLoader.Default) },
        { "a started machine", StartMachine, () => QnVm.State == ToQnState.INIT && QnVm.QnEntry == null },
        { "the launcher", () => Launcher.Instance = new GameObject("boot").AddComponent<Launcher>(), () => Launcher.Instance == null },
        { "the resource manager's settings", () => ResourceManager.CheckRefInterval = 1f, () => ResourceManager.CheckRefInterval == 15f },
        { "the touch input", GestureInput.Init, () => !GestureInput.Active },
        { "the fog of war", () => new GameObject("fog").AddComponent<FOWSystem>(), () => FOWSystem.instance == null },
        { "the delay host", () => Delay.Instance = new GameObject("delay").AddComponent<Delay>(), () => Delay.Instance == null },
        { "the boot controller", () => (HotUpdateBoot.Instance, HotUpdateBoot.isFirstOpen) = (new GameObject("hu").AddComponent<HotUpdateBoot>(), true), () => HotUpdateBoot.Instance == null && !HotUpdateBoot.isFirstOpen },
        { "the error reporter's settings", () => (ErrorReporter.SERVER_URL, ErrorReporter.REPORT_INTERVAL, ErrorReporter.MAX_COUNT, ErrorReporter.RETRY_TIME, ErrorReporter.REQUEST_TIMEOUT) = ("http://left/", 0, 1, 1, 1),
            () => (ErrorReporter.SERVER_URL, ErrorReporter.REPORT_INTERVAL, ErrorReporter.MAX_COUNT, ErrorReporter.RETRY_TIME, ErrorReporter.REQUEST_TIMEOUT) == ("http://127.0.0.1:8081/kiln/message", 10f, 20, 3, 10f) },
        { "the error reporter's levels", () => (ErrorReporter.LogLevel[LogType.Warning], ErrorReporter.LogLevel[LogType.Error]) = (2, 9),
            () => ErrorReporter.LogLevel.Count == 3 && (ErrorReporter.LogLevel[LogType.Error], ErrorReporter.LogLevel[LogType.Assert], ErrorReporter.LogLevel[LogType.Exception]) == (1, 3, 3) },
        { "the hot-update configuration", () => s_config = HotUpdateConfig.Instance, () => !ReferenceEquals(HotUpdateConfig.Instance, s_config) },
    };

    /// <summary>
    /// Keeps the configuration object the row's action saw; after the reset, Instance has to return
    /// a different object.
    /// </summary>
    static HotUpdateConfig? s_config;

    [Theory]
    [MemberData(nameof(LeftBehind))]
    public void The_one_reset_forgets(string what, Action leave, Func<bool> isFresh)
    {
        leave();
        // Guards against a row that proves nothing: if the state already looked fresh after the
        // action, the check after the reset would pass whatever the reset did.
        Assert.False(isFresh(), $"setting up {what} left nothing to forget");

        FreshProcess.Reset();

        Assert.True(isFresh(), $"{what} survived the reset");
    }

    static readonly List<string> Heard = [];

    /// <summary>
    /// The handler list cannot be compared directly, so this logs a probe and sees whether the
    /// row's handler still writes it to Heard. Clearing first keeps an earlier probe from counting.
    /// </summary>
    static bool HeardAfterLogging()
    {
        Heard.Clear();
        Log.Info("probe");
        return Heard.Contains("probe");
    }

    /// <summary>
    /// The fake library is reset and installed as the loader before StartQn, which then finds the
    /// fake program with its "update" and "close" functions.
    /// </summary>
    static void StartMachine()
    {
        FakeToqn.Reset();
        ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn));
        FakeToqn.AddProgram("/toqn/toqn.qn", ("update", null), ("close", null));
        QnVm.StartQn(["", "/r", "/data/QN/"], NoRegistration, (_, _) => null);
    }

    /// <summary>
    /// An empty iterator: the registration step finishes at once without registering anything.
    /// </summary>
    static System.Collections.IEnumerator NoRegistration()
    {
        yield break;
    }
}

/*
 * Checks the publisher SDK bridge, reached through VasketSdk and VKBridge, against a recording
 * fake of the Java runtime. Outgoing operations are read from the fake's call list, which also
 * notes whether a call ran on the fake UI thread, so tests drain that thread before looking at
 * posted calls. Incoming results are sent with Deliver from another thread and reach the C#
 * callbacks only when frames are stepped. The last test swaps in the desktop runtime, where there
 * is no Java side to call.
 */
using KilnEngine;
using static Game.Tests.Platform.RecordingAndroidJava;

namespace Game.Tests.Platform;

[Collection(ScriptMachineCollection.Name)]
public sealed class VasketBridgeTests : IDisposable
{
    /// <summary>
    /// Built before the constructor body installs the Java fake, because building the world puts
    /// the bridges back to their desktop versions.
    /// </summary>
    private readonly PlatformWorld _world = new();
    private readonly RecordingAndroidJava _java = new();
    private readonly List<string> _results = [];

    public VasketBridgeTests() => AndroidJava.Runtime = _java;

    public void Dispose()
    {
        // Completes the work queue, which lets the fake UI thread's loop end, before the world
        // resets the process.
        _java.Dispose();
        _world.Dispose();
    }

    private Action<string> Record(string name) => r => _results.Add($"{name}:{r}");

    /// <summary>
    /// Turns an argument into text that can be compared with a table row. Strings are quoted, so an
    /// empty string, a null and a handle stay distinct: Helper's arguments read "", "", "", null.
    /// Proxies are shown by the Java interface they implement.
    /// </summary>
    private static string Shape(object? arg) => arg switch
    {
        null => "null",
        string s => $"\"{s}\"",
        JavaProxy p => p.InterfaceName,
        Handle h => h.Name,
        _ => arg.ToString()!,
    };

    // operation, the slot it sets first (or ""), receiver, Java method, argument shapes, whether it runs on the UI thread
    public static TheoryData<string, string, string, string, string, bool> Operations => new()
    {
        { "Init", "", "com.vasket.sdk.VasketSDK", "initSDK", "activity, com.vasket.sdk.callback.IVasKetCallback, com.vasket.sdk.callback.IVasKetInitCallback", false },
        { "Login", "loginEvent", Sdk.Name, "login", "com.vasket.sdk.callback.IVasKetCallback", true },
        { "Pay", "payEvent", Sdk.Name, "pay", "\"P\", com.vasket.sdk.callback.IVasKetCallback", true },
        { "Logout", "logoutEvent", Sdk.Name, "logout", "com.vasket.sdk.callback.IVasKetCallback", false },
        { "Quit", "quitEvent", Sdk.Name, "quit", "\"T\", com.vasket.sdk.callback.IVasKetCallback", false },
        { "AccountCenter", "logoutEvent", Sdk.Name, "accountCenter", "com.vasket.sdk.callback.IVasKetCallback", true },
        { "SwitchAccount", "logoutEvent", Sdk.Name, "switchAccount", "com.vasket.sdk.callback.IVasKetCallback", true },
        { "Helper", "", Sdk.Name, "helper", "\"\", \"\", \"\", null", true },
        { "GetDeviceInfo", "", Sdk.Name, "getDeviceInfo", "\"E\"", false },
        { "GetProperties", "", Sdk.Name, "getPropertiesValue", "\"exitGame\"", false },
        { "EventReport", "", Sdk.Name, "eventReport", "\"P\", \"K\", \"V\", com.vasket.sdk.callback.Callable", true },
        { "StatsReport", "", Stats.Name, "gameReport", "activity, \"K\", \"V\", com.vasket.sdk.callback.Callable", false },
        { "Start", "", Sdk.Name, "start", "\"P\", com.vasket.sdk.callback.Callable, \"X\"", true },
        { "LoginReport", "", Sdk.Name, "loginReport", "\"P\", com.vasket.sdk.callback.IVasKetCallback", true },
        { "CreateRoleReport", "", Sdk.Name, "createRoleReport", "\"D\", com.vasket.sdk.callback.IVasKetCallback", true },
        { "LevelUpReport", "", Sdk.Name, "levelUpReport", "\"D\", com.vasket.sdk.callback.IVasKetCallback", true },
    };

    /// <summary>
    /// Each row runs as its own test with a new world and a new Java fake, so the call list and the
    /// slots hold only what that one operation did.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_stores_its_slot_then_calls_the_sdk_with_its_arguments_in_order(string operation, string slot, string receiver, string method, string args, bool onUiThread)
    {
        VasketSdk sdk = VasketSdk.Instance;
        Action<string> callback = Record("cb");
        Action<object> callable = _ => { };
        switch (operation)
        {
            // The callback is passed for both parameters, yet the row names no slot: Init must
            // leave all four event slots without it.
            case "Init": sdk.Init(callback, callback); break;
            case "Login": sdk.Login(callback); break;
            case "Pay": sdk.Pay("P", callback); break;
            case "Logout": sdk.Logout(callback); break;
            case "Quit": sdk.Quit("T", callback); break;
            case "AccountCenter": sdk.AccountCenter(callback); break;
            case "SwitchAccount": sdk.SwitchAccount(callback); break;
            case "Helper": sdk.Helper(); break;
            case "GetDeviceInfo": sdk.GetDeviceInfo("E"); break;
            case "GetProperties": sdk.GetProperties(PropEnum.exitGame); break;
            case "EventReport": sdk.EventReport("P", "K", "V", callable); break;
            case "StatsReport": sdk.StatsReport("K", "V", callable); break;
            case "Start": sdk.Start("P", "X", callable); break;
            case "LoginReport": sdk.LoginReport("P", callback); break;
            case "CreateRoleReport": sdk.CreateRoleReport("D", callback); break;
            case "LevelUpReport": sdk.LevelUpReport("D", callback); break;
        }
        // Posted operations may still be queued when the method returns; without this wait their
        // Java call could be missing from the list.
        _java.DrainUiThread();

        // Single also fails on a repeated call, so each operation must reach its Java method
        // exactly once.
        JavaCall call = Assert.Single(_java.Calls, c => c.Method == method);
        Assert.Equal((receiver, args, onUiThread), (call.Receiver, string.Join(", ", call.Args.Select(Shape)), call.OnUiThread));
        // Checked in both directions: a UI operation must be posted through the activity, and a
        // direct one must not post anything.
        Assert.Equal(onUiThread, _java.Calls.Any(c => c.Method == "runOnUiThread" && c.Receiver == Activity.Name));
        foreach (string name in new[] { "loginEvent", "payEvent", "logoutEvent", "quitEvent" })
        {
            // The slot named in the row must hold the callback and the others must not. For Pay,
            // payEvent has it and the other three do not; for a row with an empty slot, none may
            // have it.
            Assert.True((name == slot) == (sdk.SlotOf(name) == callback), name);
        }
    }

    [Fact]
    public void Listener_results_reach_the_slots_of_the_facade_on_the_main_thread_whichever_listener_the_sdk_calls()
    {
        VasketSdk sdk = VasketSdk.Instance;
        VKBridge other = VKBridge.GetInstance();
        // The facade and the bridge from GetInstance are separate objects, so each could hold
        // callbacks of its own.
        Assert.NotSame(sdk, other);
        Assert.Same(other, VKBridge.GetInstance());
        other.Login(Record("other login"));
        sdk.Login(Record("login"));
        sdk.AccountCenter(Record("account centre"));
        // The oldest proxy is taken although the other bridge logged in first. Results must still
        // go to the facade's slots, so "other login" never appears in the results.
        JavaProxy loginListener = _java.Proxies.First();
        int mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the final comparison fails if the pay callback never
        // runs.
        int deliveredOn = -1;
        sdk.PayEvent = r => { deliveredOn = Environment.CurrentManagedThreadId; _results.Add("pay:" + r); };

        Assert.Null(Deliver(loginListener, "loginCallBack", "{\"status\":\"1\"}"));
        // A logout result goes to logoutEvent, which AccountCenter filled above, so it is recorded
        // under "account centre".
        Deliver(loginListener, "loginOutCallBack", "bye");
        Deliver(loginListener, "payCallBack", "paid");
        // An argument that is not a string and an unknown method name are both dropped, so five
        // deliveries give three results.
        Deliver(loginListener, "loginCallBack", 42);
        Deliver(loginListener, "somethingElse", "x");
        // Deliver has already waited for the proxy to return, so an empty list shows that results
        // are held for a frame and not run on the SDK's thread.
        Assert.Empty(_results);
        PlatformWorld.StepUntil(() => _results.Count == 3);

        Assert.Equal(["login:{\"status\":\"1\"}", "account centre:bye", "pay:paid"], _results);
        Assert.Equal(mainThread, deliveredOn);
    }

    [Fact]
    public void The_init_listener_says_1_or_0_and_the_callable_hands_on_its_argument()
    {
        var callableResults = new List<object>();
        // The two callbacks have different names to show that the init listener reports to the
        // second one.
        VasketSdk.Instance.Init(Record("unused"), Record("init"));
        VasketSdk.Instance.Start("P", "X", callableResults.Add);
        // Copied before the UI thread is drained, so the test relies on Start having made its
        // callable proxy by the time it returns, not when the posted call runs.
        JavaProxy[] proxies = [.. _java.Proxies];
        _java.DrainUiThread();
        JavaProxy init = proxies.Single(p => p is VKBridgeInitCallback);
        JavaProxy callable = proxies.Single(p => p is VKBridgeCallable);

        Deliver(init, "initCommplete", true);
        Deliver(init, "initCommplete", false);
        // Only a real boolean counts: true gives "1", false gives "0", and the string "true" gives
        // nothing.
        Deliver(init, "initCommplete", "true");
        Deliver(callable, "call", 7);
        // The brackets pass an array holding one null; a bare null would be taken as the whole
        // params array. A null argument does not reach the callable.
        Deliver(callable, "call", [null]);
        PlatformWorld.StepUntil(() => _results.Count == 2 && callableResults.Count == 1);
        // An extra frame gives the dropped deliveries a chance to appear before the exact lists
        // are compared.
        Engine.Step(0.02f);

        Assert.Equal(["init:1", "init:0"], _results);
        Assert.Equal([7], callableResults);
    }

    [Fact]
    public void Failing_calls_are_logged_and_give_false_or_null_while_Init_and_StatsReport_raise()
    {
        // The fake matches these Java method names, records the call and then throws, so a failure
        // starts at the Java boundary and the bridge decides what the caller sees.
        _java.Failing.UnionWith(["getDeviceInfo", "logout", "initSDK", "gameReport", "login"]);
        VasketSdk sdk = VasketSdk.Instance;

        Assert.Null(sdk.GetDeviceInfo("E"));
        sdk.Logout(Record("logout"));
        sdk.Login(Record("login"));
        // login fails on the UI thread after Login has returned, so its error is in the log only
        // once the queue is drained.
        _java.DrainUiThread();

        Assert.Throws<InvalidOperationException>(() => sdk.Init(null, null));
        Assert.Throws<InvalidOperationException>(() => sdk.StatsReport("K", "V", null));
        List<string> errors = _world.Messages(LogType.Error);
        Assert.Contains("java.lang.RuntimeException: getDeviceInfo failed", errors);
        Assert.Contains("java.lang.RuntimeException: logout failed", errors);
        // A failure on the UI thread is logged with the method name in front, while the direct
        // calls above log the bare exception message.
        Assert.Contains("UntiyCall login failed on the UI thread: java.lang.RuntimeException: login failed", errors);
        Assert.Empty(_results);
    }

    [Fact]
    public void A_posted_call_that_cannot_be_scheduled_is_logged_and_the_caller_sees_nothing()
    {
        _java.Failing.Add("runOnUiThread");

        VasketSdk.Instance.Pay("P", Record("pay"));

        Assert.Contains("java.lang.RuntimeException: runOnUiThread failed", _world.Messages(LogType.Error));
        // The fake throws before it queues the runnable, so the inner pay call never happens and
        // there is nothing to drain.
        Assert.DoesNotContain(_java.Calls, c => c.Method == "pay");
    }

    [Fact]
    public void On_the_desktop_the_bridge_is_logged_once_as_not_started_and_answers_as_failed_calls_do()
    {
        // Replaces the constructor's fake before the bridge is first used in this test.
        AndroidJava.Runtime = new DesktopAndroidJava();

        VasketSdk sdk = VasketSdk.Instance;
        // A second bridge is created on purpose: the start error must be logged once in total, not
        // once for each bridge.
        VKBridge direct = new();

        Assert.Null(sdk.GetDeviceInfo("E"));
        Assert.Null(direct.GetProperties(PropEnum.game));
        sdk.Login(Record("login"));
        // These two raise here as they do when a Java call fails, while the other operations
        // return null or only log.
        Assert.Throws<InvalidOperationException>(() => sdk.StatsReport("K", "V", null));
        Assert.Throws<InvalidOperationException>(() => sdk.Init(null, null));
        Assert.Single(_world.Messages(LogType.Error), m => m.StartsWith("the publisher SDK bridge cannot start: there is no Android Java runtime", StringComparison.Ordinal));
        Assert.Single(_world.Messages(LogType.Warning), m => m.Contains("VasketSdkDefault", StringComparison.Ordinal));
        // Looking a slot up by name and reading the property must give the same callback.
        Assert.Same(sdk.SlotOf("loginEvent"), sdk.LoginEvent);
    }
}

using KilnEngine;

#pragma warning disable IDE1006 // the bridge's fields keep the names of the SDK integration
/// <summary>
/// The Java side of the publisher SDK: calls posted to the phone's UI thread or made at once, results of the SDK's
/// listeners posted back to the main thread. Made on first use; a bridge that cannot start is logged and answers
/// every call as a failed call does (results false or null, posted calls nothing, <c>Init</c> and
/// <c>StatsReport</c> raising to their caller).
/// </summary>
public sealed class VKBridgeAndroid : VKIBridge
{
    /// <summary>The engine's player activity class on the phone, whose static "currentActivity" the bridge reads.</summary>
    public const string PlayerActivityClass = "com.kiln.player.KilnPlayerActivity";

    private static readonly object SInstanceLock = new();
    private static VKBridgeAndroid? s_instance;

    public static SynchronizationContext? MainThreadContext;

    private readonly string vasketBridgeJavaClz;
    private readonly string statsBridgeJavaClz;
    private readonly object? _vasketJC;
    private readonly object? _statsAndroidBridge;
    private readonly object? _currentActivity;
    private readonly string? _startFailure;
    private readonly object _sdkLock = new();
    private object? _getInstance;

    private VKBridgeAndroid()
    {
        vasketBridgeJavaClz = "com.vasket.sdk.VasketSDK";
        statsBridgeJavaClz = "com.vasket.sdk.business.stats.StatsLogHelper";
        MainThreadContext = KilnEngine.MainThreadContext.Instance;
        try
        {
            IAndroidJava java = AndroidJava.Runtime;
            _currentActivity = java.GetStatic(PlayerActivityClass, "currentActivity");
            _vasketJC = java.FindClass(vasketBridgeJavaClz);
            object stats = java.FindClass(statsBridgeJavaClz);
            _statsAndroidBridge = java.CallStatic(stats, Constants.InstanceMethod, []);
            Log.Info("_statsAndroidBridge " + _statsAndroidBridge);
        }
        catch (Exception e)
        {
            _startFailure = e.Message;
            Log.Error("the publisher SDK bridge cannot start: " + e.Message);
        }
    }

    /// <summary>The one bridge, made on first use (on the desktop it is a bridge that could not start).</summary>
    public static VKBridgeAndroid SInstance
    {
        get
        {
            lock (SInstanceLock)
            {
                return s_instance ??= new VKBridgeAndroid();
            }
        }
    }

    /// <summary>The SDK's Java singleton, fetched once; the UI thread and the calling thread may ask at once.</summary>
    private object _androidBridge
    {
        get
        {
            lock (_sdkLock)
            {
                return _getInstance ??= AndroidJava.Runtime.CallStatic(SdkClass, Constants.InstanceMethod, [])
                    ?? throw new InvalidOperationException($"{vasketBridgeJavaClz}.getInstance() gave null");
            }
        }
    }

    private object SdkClass => _vasketJC ?? throw NotStarted(vasketBridgeJavaClz);

    /// <summary>Forgets the bridge, so the next use makes it anew. Tests only.</summary>
    internal static void ResetForTests()
    {
        lock (SInstanceLock)
        {
            s_instance = null;
        }
    }

    /// <summary>Runs work on the main thread; results of the SDK's listeners come this way.</summary>
    internal static void PostToMain(Action work) => (MainThreadContext ?? KilnEngine.MainThreadContext.Instance).Post(_ => work(), null);

    public void Init(Action<string>? callback, Action<string>? initComplete) =>
        AndroidJava.Runtime.CallStatic(SdkClass, Constants.InitMethod, [_currentActivity, Proxy(new VKBridgeCallback(callback)), Proxy(new VKBridgeInitCallback(initComplete))]);

    public void Login(Action<string>? callback) => Call(Constants.LoginMethod, () => [Proxy(new VKBridgeCallback(callback))]);

    public void Pay(string param, Action<string>? callback) => Call(Constants.PayMethod, () => [param, Proxy(new VKBridgeCallback(callback))]);

    public void Logout(Action<string>? callback) => CallData<bool>(Constants.LogoutMethod, () => [Proxy(new VKBridgeCallback(callback))]);

    public void Quit(string tip, Action<string>? callback) => CallData<bool>(Constants.QuitMethod, () => [tip, Proxy(new VKBridgeCallback(callback))]);

    public void AccountCenter(Action<string>? callback) => Call(Constants.AccountCenterMethod, () => [Proxy(new VKBridgeCallback(callback))]);

    public void SwitchAccount(Action<string>? callback) => Call(Constants.SwitchAccountMethod, () => [Proxy(new VKBridgeCallback(callback))]);

    public void Helper() => Call(Constants.HelperMethod, () => ["", "", "", null]);

    public string? GetDeviceInfo(string encode) => CallData<string>(Constants.GetDeviceInfoMethod, () => [encode]);

    public string? GetProperties(string prop) => CallData<string>(Constants.GetPropertiesMethod, () => [prop]);

    public void EventReport(string plugName, string eventKey, string eventValue, Action<object>? callback) =>
        Call(Constants.EventReportMethod, () => [plugName, eventKey, eventValue, Proxy(new VKBridgeCallable(callback))]);

    public void StatsReport(string eventKey, string eventValue, Action<object>? callback) =>
        AndroidJava.Runtime.Call(_statsAndroidBridge ?? throw NotStarted(statsBridgeJavaClz), Constants.StatsReportMethod,
            [_currentActivity, eventKey, eventValue, Proxy(new VKBridgeCallable(callback))]);

    public void Start(string plugName, string param, Action<object>? callback) =>
        Call(Constants.StartMethod, () => [plugName, Proxy(new VKBridgeCallable(callback)), param]);

    public void CreateRoleReport(string data, Action<string>? callback) => Call(Constants.CreateRoleReportMethod, () => [data, Proxy(new VKBridgeCallback(callback))]);

    public void LevelUpReport(string data, Action<string>? callback) => Call(Constants.LevelUpReportMethod, () => [data, Proxy(new VKBridgeCallback(callback))]);

    public void LoginReport(string param, Action<string>? callback) => Call(Constants.LoginReportMethod, () => [param, Proxy(new VKBridgeCallback(callback))]);

    private static object Proxy(JavaProxy proxy) => AndroidJava.Runtime.CreateProxy(proxy);

    private InvalidOperationException NotStarted(string javaClass) =>
        new($"{javaClass} is not available: {_startFailure ?? "the bridge did not start"}");

    /// <summary>
    /// Posts the call to the phone's UI thread and returns at once. A failure to schedule it (building the arguments
    /// too) is logged; so is a failure of the call on the UI thread, which must not take the process down.
    /// </summary>
    private void Call(string methodName, Func<object?[]> makeParam)
    {
        try
        {
            IAndroidJava java = AndroidJava.Runtime;
            object?[] param = makeParam();
            object runnable = java.CreateRunnable(() =>
            {
                try
                {
                    Log.Info($"UntiyCall {methodName} {param}");
                    java.Call(_androidBridge, methodName, param);
                }
                catch (Exception e)
                {
                    Log.Error($"UntiyCall {methodName} failed on the UI thread: {e.Message}");
                }
            });
            java.Call(_currentActivity ?? throw NotStarted(PlayerActivityClass), "runOnUiThread", [runnable]);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Calls at once and returns the SDK's answer; any failure (building the arguments too) is logged and gives the default.</summary>
    private T? CallData<T>(string methodName, Func<object?[]> makeParam)
    {
        try
        {
            object?[] param = makeParam();
            Log.Info($"UntiyCallData {methodName} {param}");
            return (T?)AndroidJava.Runtime.Call(_androidBridge, methodName, param);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return default;
        }
    }
}

#pragma warning disable IDE1006 // the bridge's fields keep the names of the SDK integration
/// <summary>
/// The facade on the phone: each call stores its slot first, then forwards to <see cref="VKBridgeAndroid"/>.
/// Login, payment, logout and quit results always reach the slots of <see cref="VasketSdk.Instance"/>.
/// </summary>
public class VKBridge : VasketSdk
{
    private static readonly object Locker = new();
    private static VKBridge? _instance;

    private readonly VKIBridge _bridge;

    public VKBridge() => _bridge = VKBridgeAndroid.SInstance;

    /// <summary>The bridge's own singleton, not the object of <see cref="VasketSdk.Instance"/>; it makes no receiver object.</summary>
    public static VKBridge GetInstance()
    {
        lock (Locker)
        {
            return _instance ??= new VKBridge();
        }
    }

    /// <summary>Forgets the bridge's singleton. Tests only.</summary>
    internal static new void ResetForTests()
    {
        lock (Locker)
        {
            _instance = null;
        }
    }

    public override void Init(Action<string>? callback, Action<string>? initComplete) => _bridge.Init(callback, initComplete);

    public override void Login(Action<string>? callback)
    {
        loginEvent = callback;
        _bridge.Login(callback);
    }

    public override void Pay(string param, Action<string>? callback)
    {
        payEvent = callback;
        _bridge.Pay(param, callback);
    }

    public override void Logout(Action<string>? callback)
    {
        logoutEvent = callback;
        _bridge.Logout(callback);
    }

    public override void Quit(string tip, Action<string>? callback)
    {
        quitEvent = callback;
        _bridge.Quit(tip, callback);
    }

    public override void AccountCenter(Action<string>? callback)
    {
        logoutEvent = callback;
        _bridge.AccountCenter(callback);
    }

    public override void SwitchAccount(Action<string>? callback)
    {
        logoutEvent = callback;
        _bridge.SwitchAccount(callback);
    }

    public override void Helper() => _bridge.Helper();

    public override string? GetDeviceInfo(string encode) => _bridge.GetDeviceInfo(encode);

    /// <summary>The SDK gets the member's name; a value outside the five goes as its number.</summary>
    public override string? GetProperties(PropEnum prop) => _bridge.GetProperties(prop.ToString());

    public override void EventReport(string plugName, string eventKey, string eventValue, Action<object>? callback) =>
        _bridge.EventReport(plugName, eventKey, eventValue, callback);

    public override void StatsReport(string eventKey, string eventValue, Action<object>? callback) => _bridge.StatsReport(eventKey, eventValue, callback);

    public override void Start(string plugName, string param, Action<object>? callback) => _bridge.Start(plugName, param, callback);

    public override void LoginReport(string param, Action<string>? callback) => _bridge.LoginReport(param, callback);

    public override void CreateRoleReport(string data, Action<string>? callback) => _bridge.CreateRoleReport(data, callback);

    public override void LevelUpReport(string data, Action<string>? callback) => _bridge.LevelUpReport(data, callback);
}

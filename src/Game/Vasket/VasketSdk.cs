#pragma warning disable IDE1006 // the facade's singleton field keeps its name
/// <summary>
/// The publisher SDK facade the scripts call: account, payment, reports. Results are the SDK's JSON texts,
/// handed on unparsed. <see cref="Instance"/> is the phone bridge; <see cref="VasketSdkDefault"/> is the stub that
/// answers without an SDK.
/// </summary>
public abstract class VasketSdk : VasketEvent
{
    private static VasketSdk? _instance;

    /// <summary>Made on first use, with the receiver object "VasketSdk" for the SDK's messages. Main thread only.</summary>
    public static VasketSdk Instance
    {
        get
        {
            if (_instance != null)
            {
                return _instance;
            }
            VasketSdkCallBack.Init();
            _instance = new VKBridge();
            return _instance;
        }
    }

    /// <summary>Forgets the facade. Tests only.</summary>
    internal static void ResetForTests() => _instance = null;

    public abstract void Init(Action<string>? callback, Action<string>? initComplete);

    public abstract void Login(Action<string>? callback);

    public abstract void Pay(string param, Action<string>? callback);

    public abstract void Logout(Action<string>? callback);

    public abstract void Quit(string tip, Action<string>? callback);

    public abstract void AccountCenter(Action<string>? callback);

    public abstract void SwitchAccount(Action<string>? callback);

    public abstract void Helper();

    public abstract string? GetDeviceInfo(string encode);

    public abstract string? GetProperties(PropEnum prop);

    public abstract void EventReport(string plugName, string eventKey, string eventValue, Action<object>? callback);

    public abstract void StatsReport(string eventKey, string eventValue, Action<object>? callback);

    public abstract void Start(string plugName, string param, Action<object>? callback);

    public abstract void LoginReport(string param, Action<string>? callback);

    public abstract void CreateRoleReport(string data, Action<string>? callback);

    public abstract void LevelUpReport(string data, Action<string>? callback);

    /// <summary>The slots are the facade's own; the phone bridge's results reach them here.</summary>
    internal void Deliver(string method, string result)
    {
        Action<string>? slot = method switch
        {
            "loginCallBack" => loginEvent,
            "loginOutCallBack" => logoutEvent,
            "payCallBack" => payEvent,
            "quitCallBack" => quitEvent,
            _ => null,
        };
        slot?.Invoke(result);
    }

    internal Action<string>? SlotOf(string name) => name switch
    {
        "loginEvent" => loginEvent,
        "payEvent" => payEvent,
        "logoutEvent" => logoutEvent,
        "quitEvent" => quitEvent,
        _ => null,
    };
}

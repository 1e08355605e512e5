/// <summary>
/// The publisher SDK facade without an SDK (the desktop, the editor): login, payment, logout and quit always
/// succeed at once on the calling thread with fixed JSON answers; everything else does nothing. It never writes
/// its slots and is never the object behind <see cref="VasketSdk.Instance"/>.
/// </summary>
public class VasketSdkDefault : VasketSdk
{
    internal const string LoginAnswer =
        """{"memo":"登录成功","status":"1","game":"kiln","adult":"1","type":"","channelNo":"110001","timestamp":"","statusCode":"0","isGuest":"","token":"5b1e0c7a93d24f68a0e1c3b5d7f9e815","nickName":"","userId":"k1ln0a7e","userName":"10000000001","bind":"1","registTime":"1767225600"}""";

    internal const string PayAnswer =
        """{"resultMsg":"充值成功","payNo":"","vasketNo":"2026010100000000000000001","channelType":"","status":"1","ratio":"","resultCode":"","money":"1","provideState":"","payChannelName":"","extendInfo":"","payChannel":""}""";

    internal const string LogoutAnswer = """{"status":"1"}""";

    internal const string QuitAnswer = """{"resultMsg":"退出成功","status":"1"}""";

    public override void Init(Action<string>? callback, Action<string>? initComplete)
    {
    }

    public override void Login(Action<string>? callback) => callback?.Invoke(LoginAnswer);

    public override void Pay(string param, Action<string>? callback) => callback?.Invoke(PayAnswer);

    public override void Logout(Action<string>? callback) => callback?.Invoke(LogoutAnswer);

    public override void Quit(string tip, Action<string>? callback) => callback?.Invoke(QuitAnswer);

    public override void AccountCenter(Action<string>? callback)
    {
    }

    public override void SwitchAccount(Action<string>? callback)
    {
    }

    public override void Helper()
    {
    }

    public override string? GetDeviceInfo(string encode) => "";

    public override string? GetProperties(PropEnum prop) => "";

    public override void EventReport(string plugName, string eventKey, string eventValue, Action<object>? callback)
    {
    }

    public override void StatsReport(string eventKey, string eventValue, Action<object>? callback)
    {
    }

    public override void Start(string plugName, string param, Action<object>? callback)
    {
    }

    public override void LoginReport(string param, Action<string>? callback)
    {
    }

    public override void CreateRoleReport(string data, Action<string>? callback)
    {
    }

    public override void LevelUpReport(string data, Action<string>? callback)
    {
    }
}

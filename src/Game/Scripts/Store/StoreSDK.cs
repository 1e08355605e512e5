using KilnEngine;

namespace PRYM;

#pragma warning disable IDE1006 // the names the scripts and the store integration use
/// <summary>
/// The app store's login and minors' play-time compliance for the scripts. A login reports once, through the
/// pending callback, with (0, "OK") or the store's (code, message), 80002 being a cancel and 99999 any other failure.
/// Settings come from <see cref="StoreLauncher.Instance"/>. Main thread only.
/// </summary>
public static class StoreSDK
{
    private const string _profile = "storesdk_profile";
    private const string _accessToken = "storesdk_accesstoken";
    private const int SavedLoginWaitMs = 1000;

    private static Action<int, string>? _loginCallback;
    private static string? _profile_unionid;

    public static string ClientID
    {
        get => StoreLauncher.Instance!.ClientID;
        set => StoreLauncher.Instance!.ClientID = value;
    }

    public static bool OpenAntiAddiction
    {
        get => StoreLauncher.Instance!.OpenAntiAddiction;
        set => StoreLauncher.Instance!.OpenAntiAddiction = value;
    }

    public static void InitStore()
    {
        TRACE_WARN("Start-InitStoreSDK: " + ClientID);
        StorePlatform.Login.Init(ClientID);
        if (OpenAntiAddiction)
        {
            TRACE_WARN("开启防沉迷");
            var config = new AntiAddictionConfig { GameId = ClientID, ShowSwitchAccount = true };
            StorePlatform.AntiAddiction.InitManager(config);
            StorePlatform.AntiAddiction.Init(config, AntiAddictionCallback);
            StorePlatform.AntiAddiction.SetGameId(ClientID);
        }
        TRACE_WARN("Finish-InitStoreSDK");
    }

    /// <summary>Starts the login and returns when it first waits for the store; the callback is called once, later, on the main thread.</summary>
    public static void Login(Action<int, string>? callback = null)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        try
        {
            _ = LoginRoutine(callback);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static void Logout()
    {
        StorePlatform.Login.Logout();
        Prefs.DeleteKey(_profile);
        Prefs.DeleteKey(_accessToken);
        if (OpenAntiAddiction)
        {
            StorePlatform.AntiAddiction.Exit();
        }
    }

    public static string? GetProfileUnionid() => _profile_unionid;

    public static void EnterGame()
    {
        if (OpenAntiAddiction)
        {
            StorePlatform.AntiAddiction.EnterGame();
        }
    }

    public static void LeaveGame()
    {
        if (OpenAntiAddiction)
        {
            StorePlatform.AntiAddiction.LeaveGame();
        }
    }

    public static void TRACE_WARN(string message) => Log.Warning("[StoreSDK]" + message);

    /// <summary>Reports to the pending login callback, once, and keeps the preferences the store SDK changed.</summary>
    public static void triggerLoginCallback(int code, string msg)
    {
        Action<int, string>? callback = _loginCallback;
        if (callback == null)
        {
            return;
        }
        _loginCallback = null;
        callback(code, msg);
        Prefs.Save();
    }

    /// <summary>Forgets the pending login and the union id. Tests only.</summary>
    internal static void ResetForTests()
    {
        _loginCallback = null;
        _profile_unionid = null;
    }

    /// <summary>The compliance kit's verdicts: 500 admits the player; only the first after a login reaches the caller.</summary>
    private static void AntiAddictionCallback(int code, string errorMsg) => MainThreadContext.Instance.Post(_ =>
    {
        TRACE_WARN(string.Format(null, "code: {0} error Message: {1}", code, errorMsg));
        triggerLoginCallback(code == 500 ? 0 : code, code == 500 ? "OK" : errorMsg);
    }, null);

    private static async Task LoginRoutine(Action<int, string>? callback)
    {
        _loginCallback = callback;
        TRACE_WARN("尝试登录");
        try
        {
            bool loggedIn = false;
            // The saved login is asked for with the main thread waiting, at most a second.
            if (StorePlatform.Login.GetSavedProfile().Wait(SavedLoginWaitMs))
            {
                StoreProfile? saved = await StorePlatform.Login.GetSavedProfile();
                if (saved != null)
                {
                    TRACE_WARN("已登录，不显示登录页面");
                    loggedIn = true;
                }
            }
            if (!loggedIn)
            {
                TRACE_WARN("未登录，显示登录页面");
                await StorePlatform.Login.Login();
                TRACE_WARN("登录成功");
            }
            StoreProfile profile = await StorePlatform.Login.FetchProfile();
            // The profile is personal data: only the union id goes to the log.
            TRACE_WARN("登录成功 profile: " + profile.UnionId);
            _profile_unionid = profile.UnionId;
            if (OpenAntiAddiction)
            {
                TRACE_WARN("防沉迷认证，实名认证");
                StorePlatform.AntiAddiction.StartupWithStoreUser(profile.UnionId);
            }
            else
            {
                triggerLoginCallback(0, "OK");
            }
        }
        catch (Exception e)
        {
            Exception failure = e is AggregateException { InnerException: { } inner } ? inner : e;
            (int code, string message) = failure is StoreException store ? (store.Code, store.Message) : (99999, failure.Message);
            TRACE_WARN(string.Format(null, "登录异常: code={0},message={1}", code, message));
            if (code == 80002)
            {
                TRACE_WARN("登录取消");
            }
            triggerLoginCallback(code, message);
        }
    }
}

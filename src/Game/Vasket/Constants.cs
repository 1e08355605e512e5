/// <summary>The SDK's Java method names; the bridge calls them by these texts.</summary>
public static class Constants
{
    /// <summary>
    /// Fetches two singletons by static call: the SDK's own and the stats helper's.
    /// </summary>
    public const string InstanceMethod = "getInstance";
    /// <summary>
    /// Called statically on the SDK class, so it runs without first fetching the singleton.
    /// </summary>
    public const string InitMethod = "initSDK";
    public const string LoginMethod = "login";
    /// <summary>
    /// The result comes back under another name, "loginOutCallBack", which Deliver routes to
    /// logoutEvent.
    /// </summary>
    public const string LogoutMethod = "logout";
    public const string PayMethod = "pay";
    public const string QuitMethod = "quit";
    public const string AccountCenterMethod = "accountCenter";
    public const string SwitchAccountMethod = "switchAccount";
    public const string HelperMethod = "helper";
    public const string GetDeviceInfoMethod = "getDeviceInfo";
    public const string ShowHelpPageMethod = "showHelpPage";
    public const string GetPropertiesMethod = "getPropertiesValue";
    public const string ShowWebViewMethod = "showWebView";
    public const string EventReportMethod = "eventReport";
    /// <summary>
    /// Invoked on the stats helper object, not on the SDK singleton, with the activity as first
    /// argument.
    /// </summary>
    public const string StatsReportMethod = "gameReport";
    /// <summary>
    /// The Java argument order is plugName, callable, param, unlike the C# signature.
    /// </summary>
    public const string StartMethod = "start";
    public const string CreateRoleReportMethod = "createRoleReport";
    public const string LevelUpReportMethod = "levelUpReport";
    public const string LoginReportMethod = "loginReport";
    public const string ShareMethod = "share";
    public const string SetGlobalNotificationListenerMethod = "setGlobalNotificationListener";
}

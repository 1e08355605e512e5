/*
 * Sits between the facade VKBridge, which stores callbacks in its slots, and VKBridgeAndroid,
 * which makes the Java calls. For string callbacks other than Init's initComplete, that
 * implementation delivers results through the slots of VasketSdk.Instance, so a caller that skips
 * the facade must fill the slot itself.
 */
#pragma warning disable IDE1006 // the bridge interface keeps the SDK integration's name
/// <summary>A platform implementation of the publisher SDK's operations; <see cref="GetProperties"/> takes the property's name.</summary>
public interface VKIBridge
{
    void Init(Action<string>? callback, Action<string>? initComplete);

    void Login(Action<string>? callback);

    void Pay(string param, Action<string>? callback);

    /// <summary>
    /// VKBridgeAndroid calls Java on the calling thread here, whereas Login is posted to the UI
    /// thread.
    /// </summary>
    void Logout(Action<string>? callback);

    void Quit(string tip, Action<string>? callback);

    void AccountCenter(Action<string>? callback);

    void SwitchAccount(Action<string>? callback);

    void Helper();

    string? GetDeviceInfo(string encode);

    string? GetProperties(string prop);

    void EventReport(string plugName, string eventKey, string eventValue, Action<object>? callback);

    void StatsReport(string eventKey, string eventValue, Action<object>? callback);

    void Start(string plugName, string param, Action<object>? callback);

    void CreateRoleReport(string data, Action<string>? callback);

    void LevelUpReport(string data, Action<string>? callback);

    void LoginReport(string param, Action<string>? callback);
}

#pragma warning disable IDE1006 // the proxy's field keeps its name
/// <summary>The SDK's start-up listener: "initCommplete" with a boolean reaches the init callback as "1" or "0" on the main thread.</summary>
public sealed class VKBridgeInitCallback : JavaProxy
{
    public readonly Action<string>? callback;

    public VKBridgeInitCallback(Action<string>? callback)
        : base("com.vasket.sdk.callback.IVasKetInitCallback") => this.callback = callback;

    public override object? Invoke(string methodName, object?[]? args)
    {
        object? first = args is { Length: > 0 } ? args[0] : null;
        VKBridgeAndroid.PostToMain(() =>
        {
            if (methodName == "initCommplete" && first is bool done)
            {
                callback?.Invoke(done ? "1" : "0");
            }
        });
        return null;
    }
}

#pragma warning disable IDE1006 // the proxy's field keeps its name
/// <summary>
/// The SDK's result listener. Results are routed by method name to the slots of <see cref="VasketSdk.Instance"/> on
/// the main thread, so a result reaches whatever the slot holds then, whichever listener the SDK calls.
/// </summary>
public sealed class VKBridgeCallback : JavaProxy
{
    public readonly Action<string>? callback;

    public VKBridgeCallback(Action<string>? callback)
        : base("com.vasket.sdk.callback.IVasKetCallback") => this.callback = callback;

    public override object? Invoke(string methodName, object?[]? args)
    {
        object? first = args is { Length: > 0 } ? args[0] : null;
        VKBridgeAndroid.PostToMain(() =>
        {
            if (first is string result)
            {
                VasketSdk.Instance.Deliver(methodName, result);
            }
        });
        return null;
    }
}

#pragma warning disable IDE1006 // the proxy's field keeps its name
/// <summary>The SDK's callable: "call" with an argument reaches its own callback with that argument on the main thread.</summary>
public sealed class VKBridgeCallable : JavaProxy
{
    public readonly Action<object>? callback;

    public VKBridgeCallable(Action<object>? callback)
        : base("com.vasket.sdk.callback.Callable") => this.callback = callback;

    public override object? Invoke(string methodName, object?[]? args)
    {
        object? first = args is { Length: > 0 } ? args[0] : null;
        VKBridgeAndroid.PostToMain(() =>
        {
            if (methodName == "call" && first != null)
            {
                callback?.Invoke(first);
            }
        });
        return null;
    }
}

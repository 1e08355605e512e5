/// <summary>
/// The phone's Java side as the publisher bridge needs it: classes by name, static fields, static and instance
/// calls with results, interface proxies, runnables. Java objects and classes are opaque handles.
/// </summary>
public interface IAndroidJava
{
    object? GetStatic(string className, string field);

    object FindClass(string className);

    object? CallStatic(object javaClass, string method, object?[] args);

    object? Call(object javaObject, string method, object?[] args);

    /// <summary>A Java object implementing the proxy's interface; each interface call reaches <see cref="JavaProxy.Invoke"/> on a Java thread.</summary>
    object CreateProxy(JavaProxy proxy);

    /// <summary>A Java runnable that runs the action (on whatever thread Java runs it).</summary>
    object CreateRunnable(Action run);
}

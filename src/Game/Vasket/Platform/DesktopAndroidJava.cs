/*
 * Fills AndroidJava.Runtime until something replaces it. The VKBridgeAndroid constructor meets the
 * exception at its first GetStatic, catches it and keeps the message for later failures.
 */
using KilnEngine;

/// <summary>The desktop has no Java side: every call fails with the same clear reason, said once in the log.</summary>
public sealed class DesktopAndroidJava : IAndroidJava
{
    public const string Reason = "there is no Android Java runtime on this platform";

    /// <summary>
    /// Goes from 0 to 1 at the first failure; being per instance, a new object warns again.
    /// </summary>
    private int _told;

    public object? GetStatic(string className, string field) => throw Unavailable();

    public object FindClass(string className) => throw Unavailable();

    public object? CallStatic(object javaClass, string method, object?[] args) => throw Unavailable();

    public object? Call(object javaObject, string method, object?[] args) => throw Unavailable();

    public object CreateProxy(JavaProxy proxy) => throw Unavailable();

    public object CreateRunnable(Action run) => throw Unavailable();

    private PlatformNotSupportedException Unavailable()
    {
        // Exchange returns the old value atomically, so when threads fail together just one sees 0
        // and logs.
        if (Interlocked.Exchange(ref _told, 1) == 0)
        {
            Log.Warning("publisher SDK: " + Reason + "; on the desktop the scripts use VasketSdkDefault");
        }
        return new PlatformNotSupportedException(Reason);
    }
}

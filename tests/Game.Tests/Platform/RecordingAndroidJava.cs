using System.Collections.Concurrent;

namespace Game.Tests.Platform;

/// <summary>
/// A stand-in for the phone's Java side: it records every call (receiver, method, arguments, whether it ran on the
/// UI thread), answers calls from a table, throws for the methods it is told to, runs runnables on a UI thread of
/// its own, and calls the proxies it made from a worker thread, as the SDK does.
/// </summary>
public sealed class RecordingAndroidJava : IAndroidJava, IDisposable
{
    private readonly BlockingCollection<Action> _uiQueue = [];
    private readonly Thread _uiThread;

    public RecordingAndroidJava()
    {
        _uiThread = new Thread(() =>
        {
            foreach (Action work in _uiQueue.GetConsumingEnumerable())
            {
                work();
            }
        })
        { IsBackground = true, Name = "fake UI thread" };
        _uiThread.Start();
    }

    public sealed record Handle(string Name)
    {
        public override string ToString() => Name;
    }

    public sealed record JavaCall(string Receiver, string Method, object?[] Args, bool OnUiThread);

    public ConcurrentQueue<JavaCall> Calls { get; } = new();

    public ConcurrentQueue<JavaProxy> Proxies { get; } = new();

    public Dictionary<string, object?> Answers { get; } = [];

    public HashSet<string> Failing { get; } = [];

    public static readonly Handle Activity = new("activity");

    public static readonly Handle Sdk = new("com.vasket.sdk.VasketSDK#instance");

    public static readonly Handle Stats = new("com.vasket.sdk.business.stats.StatsLogHelper#instance");

    public object? GetStatic(string className, string field) => Record(className, "." + field, []) ?? Activity;

    public object FindClass(string className) => Record(className, "findClass", []) ?? new Handle(className);

    public object? CallStatic(object javaClass, string method, object?[] args) =>
        Record(javaClass.ToString()!, method, args) ?? (method == "getInstance" ? new Handle(javaClass + "#instance") : null);

    public object? Call(object javaObject, string method, object?[] args)
    {
        object? answer = Record(javaObject.ToString()!, method, args);
        if (method == "runOnUiThread" && args is [Runnable runnable])
        {
            _uiQueue.Add(runnable.Run);
        }
        return answer;
    }

    public object CreateProxy(JavaProxy proxy)
    {
        Proxies.Enqueue(proxy);
        return proxy;
    }

    public object CreateRunnable(Action run) => new Runnable(run);

    /// <summary>The SDK calling a proxy's interface method, from a thread of its own; waits until the proxy returns.</summary>
    public static object? Deliver(JavaProxy proxy, string method, params object?[] args)
    {
        object? result = null;
        var sdkThread = new Thread(() => result = proxy.Invoke(method, args));
        sdkThread.Start();
        sdkThread.Join();
        return result;
    }

    /// <summary>Waits (bounded) until the UI thread has run what was posted so far.</summary>
    public void DrainUiThread()
    {
        using var done = new ManualResetEventSlim();
        _uiQueue.Add(done.Set);
        Assert.True(done.Wait(5000), "the UI thread did not drain");
    }

    public void Dispose() => _uiQueue.CompleteAdding();

    private object? Record(string receiver, string method, object?[] args)
    {
        Calls.Enqueue(new JavaCall(receiver, method, args, Thread.CurrentThread == _uiThread));
        if (Failing.Contains(method))
        {
            throw new InvalidOperationException($"java.lang.RuntimeException: {method} failed");
        }
        return Answers.GetValueOrDefault(method);
    }

    public sealed record Runnable(Action Run);
}

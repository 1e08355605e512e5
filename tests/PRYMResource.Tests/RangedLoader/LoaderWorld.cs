using System.Collections;
using Kiln.DevServer;
using Kiln.Tests.Shared;
using KilnEngine;

namespace PRYMResource.Tests.RangedLoader;

/// <summary>
/// A fresh engine world on a manual clock with a data folder of its own, every log line kept, a component to
/// run the loader's routine on, and the dev server the loader fetches from.
/// </summary>
internal sealed class LoaderWorld : IDisposable
{
    private readonly List<(string Message, LogType Type)> _lines = [];
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kiln-ranged-" + Guid.NewGuid().ToString("N")[..12]);

    public LoaderWorld(DevServerHost server)
    {
        Server = server;
        Server.Faults.Clear();
        Server.Requests.Clear();
        Directory.CreateDirectory(_root);
        FreshProcess.Reset(new EngineOptions { PersistentDataPath = _root });
        Log.MessageReceivedThreaded += Keep;
        Host = new GameObject("host").AddComponent<Runner>();
    }

    public DevServerHost Server { get; }

    public Behaviour Host { get; }

    public string PathOf(string relative) => Path.Combine(_root, relative);

    public IEnumerable<string> Of(LogType type)
    {
        lock (_lines)
        {
            return [.. _lines.Where(l => l.Type == type).Select(l => l.Message)];
        }
    }

    public static byte[] Bytes(int count)
    {
        var bytes = new byte[count];
        new Random(count).NextBytes(bytes);
        return bytes;
    }

    public void Run(IEnumerator routine)
    {
        Routine running = Host.StartRoutine(routine);
        StepUntil(() => running.IsDone);
    }

    /// <summary>Steps frames of 0.02 s until the condition holds; fails after the given real time.</summary>
    public void StepUntil(Func<bool> condition, double realSecondsAtMost = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSecondsAtMost);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the routine did not end in time");
            Engine.Step(0.02f);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Log.MessageReceivedThreaded -= Keep;
        FreshProcess.Reset();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private void Keep(string message, string stackTrace, LogType type)
    {
        lock (_lines)
        {
            _lines.Add((message, type));
        }
    }

    private sealed class Runner : Behaviour
    {
    }
}

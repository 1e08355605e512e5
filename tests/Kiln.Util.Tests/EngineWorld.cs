using Kiln.Tests.Shared;
using KilnEngine;

namespace Kiln.Util.Tests;

/// <summary>A fresh engine world for one test, with every log line kept.</summary>
internal sealed class EngineWorld : IDisposable
{
    private readonly List<(string Message, LogType Type)> _lines = [];

    public EngineWorld()
    {
        FreshProcess.Reset();
        Log.MessageReceivedThreaded += Keep;
    }

    public IReadOnlyList<(string Message, LogType Type)> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public IEnumerable<string> Of(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Message);

    /// <summary>Steps frames until the condition holds; gives up after about ten seconds of real time.</summary>
    public void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true");
            Engine.Step(0.02f);
            Thread.Sleep(1);
        }
    }

    public void Dispose() => Log.MessageReceivedThreaded -= Keep;

    private void Keep(string message, string stackTrace, LogType type)
    {
        lock (_lines)
        {
            _lines.Add((message, type));
        }
    }
}

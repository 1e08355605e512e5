using Kiln.Tests.Shared;
using KilnEngine;

namespace Game.Tests.Platform;

/// <summary>A fresh world (which puts every bridge back at its desktop stand-in) with a data folder and the log recorded.</summary>
public sealed class PlatformWorld : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("kiln-platform-");

    public PlatformWorld(string? packed = null)
    {
        FreshProcess.Reset(new EngineOptions { PersistentDataPath = _data.FullName, DataPath = _data.FullName, PackedPath = packed ?? _data.FullName });
        Log.MessageReceivedThreaded += (message, _, type) =>
        {
            lock (Logged) Logged.Add((type, message));
        };
    }

    public List<(LogType Type, string Message)> Logged { get; } = [];

    public List<string> Messages(params LogType[] types)
    {
        lock (Logged) return [.. Logged.Where(l => types.Contains(l.Type)).Select(l => l.Message)];
    }

    /// <summary>Steps frames until the condition holds: results posted from other threads arrive at the start of a frame.</summary>
    public static void StepUntil(Func<bool> condition)
    {
        for (int i = 0; i < 500 && !condition(); i++)
        {
            Engine.Step(0.02f);
            if (!condition()) Thread.Sleep(2);
        }
        Assert.True(condition(), "the condition did not come true");
    }

    public void Dispose()
    {
        FreshProcess.Reset();
        _data.Delete(recursive: true);
    }
}

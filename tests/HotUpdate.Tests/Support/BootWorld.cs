using System.Collections;
using Kiln.Tests.Shared;
using KilnEngine;

namespace HotUpdate.Tests.Support;

/// <summary>
/// A fresh engine world on a manual clock for one test, with a writable data folder of its own,
/// every log line kept, and a component to run routines on.
/// </summary>
internal sealed class BootWorld : IDisposable
{
    public const float FrameSeconds = 0.02f;

    private readonly List<(string Message, LogType Type)> _lines = [];

    public BootWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "kiln-hu-" + Guid.NewGuid().ToString("N")[..12]);
        DataFolder = Path.Combine(Root, "data");
        PackedFolder = Path.Combine(Root, "packed");
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(PackedFolder);
        FreshProcess.Reset(new EngineOptions { PersistentDataPath = DataFolder, PackedPath = PackedFolder, Clock = Clock });
        Log.MessageReceivedThreaded += Keep;
        Host = new GameObject("host").AddComponent<RoutineHost>();
    }

    public ManualClock Clock { get; } = new();

    /// <summary>The writable data folder.</summary>
    public string DataFolder { get; }

    /// <summary>The packed application folder.</summary>
    public string PackedFolder { get; }

    private string Root { get; }

    public RoutineHost Host { get; }

    /// <summary>The longest one frame took in real time, of those <see cref="StepUntil"/> stepped.</summary>
    public TimeSpan LongestFrame { get; private set; }

    private int _framesStepped;

    /// <summary>Frames <see cref="StepUntil"/> has stepped to their end so far; read from any thread.</summary>
    public int FramesStepped => Volatile.Read(ref _framesStepped);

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

    /// <summary>The lines that contain <paramref name="text"/>.</summary>
    public IEnumerable<string> Containing(string text) => Lines.Select(l => l.Message).Where(m => m.Contains(text, StringComparison.Ordinal));

    public string PathOf(string relative) => Path.Combine(DataFolder, relative);

    /// <summary>Starts the routine and steps frames until it has ended; returns the frames stepped.</summary>
    public int Run(IEnumerator routine, double realSecondsAtMost = 20)
    {
        Routine running = Host.StartRoutine(routine);
        return StepUntil(() => running.IsDone, realSecondsAtMost);
    }

    /// <summary>Steps frames until the condition holds; fails after the given real time.</summary>
    public int StepUntil(Func<bool> condition, double realSecondsAtMost = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSecondsAtMost);
        int frames = 0;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the routine did not end in time");
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Engine.Step(FrameSeconds);
            TimeSpan took = System.Diagnostics.Stopwatch.GetElapsedTime(start);
            if (took > LongestFrame)
            {
                LongestFrame = took;
            }
            frames++;
            Interlocked.Increment(ref _framesStepped);
            Thread.Sleep(1);
        }
        return frames;
    }

    public void Dispose()
    {
        Log.MessageReceivedThreaded -= Keep;
        FreshProcess.Reset();
        try
        {
            Directory.Delete(Root, true);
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
}

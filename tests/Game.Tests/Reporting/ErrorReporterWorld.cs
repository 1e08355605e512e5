using Kiln.Tests.Shared;
using KilnEngine;

namespace Game.Tests.Reporting;

/// <summary>A fresh engine world with a writable data folder, a report server, short intervals (the least wait too), and the reporter's statics put back afterwards.</summary>
public sealed class ErrorReporterWorld : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("kiln-reporter-");

    public ErrorReporterWorld()
    {
        Server = new ReportServer();
        Reset();
    }

    public ReportServer Server { get; }

    public List<(LogType Type, string Message)> Logged { get; } = [];

    /// <summary>A new world on the same data folder, as a restart of the game sees it, with this server and short waits.</summary>
    public void Reset()
    {
        FreshProcess.Reset(new EngineOptions { PersistentDataPath = _data.FullName, DataPath = _data.FullName, PackedPath = _data.FullName });
        ErrorReporter.SERVER_URL = Server.Url;
        ErrorReporter.REPORT_INTERVAL = 0.05f;
        ErrorReporter.REQUEST_TIMEOUT = 1f;
        ErrorReporter.LeastWaitSeconds = 0.02f;
        Log.MessageReceivedThreaded += (message, _, type) =>
        {
            lock (Logged) Logged.Add((type, message));
        };
    }

    public List<string> Messages(LogType type)
    {
        lock (Logged) return [.. Logged.Where(l => l.Type == type).Select(l => l.Message)];
    }

    public static ErrorReporter Create(string token = "", bool reportOn = true)
    {
        var holder = new GameObject("ErrorReporter");
        holder.SetActive(false);
        var reporter = holder.AddComponent<ErrorReporter>();
        reporter.app_id = "kiln-tests";
        reporter.token = token;
        reporter.report_on = reportOn;
        holder.SetActive(true);
        return reporter;
    }

    /// <summary>Waits (bounded) until the condition holds; the sender works on its own thread.</summary>
    public static void WaitFor(Func<bool> condition, int milliseconds = 10_000)
    {
        Assert.True(SpinWait.SpinUntil(condition, milliseconds), "the condition did not come true in time");
    }

    public void Dispose()
    {
        foreach (ErrorReporter reporter in EngineObject.FindObjectsOfType<ErrorReporter>(true))
        {
            EngineObject.DestroyImmediate(reporter.gameObject);
        }
        Server.Dispose();
        ErrorReporter.ResetForTests();
        WaitFor(() => ErrorReporter.RunningSenders == 0);
        _data.Delete(recursive: true);
    }
}

using KilnEngine;

/// <summary>The desktop has no crash-reporting service: the calls do nothing, said once in the log.</summary>
public sealed class DesktopCrashReportSdk : ICrashReportSdk
{
    private int _told;

    public void SetDebugMode(bool on) => Tell();

    public void Init(string appId) => Tell();

    public void EnableExceptionHandler() => Tell();

    public void Log(CrashLogSeverity severity, string message) => Tell();

    private void Tell()
    {
        if (Interlocked.Exchange(ref _told, 1) == 0)
        {
            KilnEngine.Log.Warning("crash reporting: there is no crash-reporting service on this platform; its calls do nothing");
        }
    }
}

/// <summary>The crash-reporting SDK as its start-up uses it.</summary>
public interface ICrashReportSdk
{
    void SetDebugMode(bool on);

    void Init(string appId);

    void EnableExceptionHandler();

    /// <summary>Writes a line through the SDK's own log.</summary>
    void Log(CrashLogSeverity severity, string message);
}

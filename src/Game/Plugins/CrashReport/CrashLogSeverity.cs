/// <summary>The severities of the crash SDK's own log.</summary>
public enum CrashLogSeverity
{
    Debug,
    Info,
    Warning,
    Error,
}

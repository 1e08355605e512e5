/// <summary>Where the crash-reporting start-up finds its SDK: the desktop's stand-in unless a platform (or a test) sets one.</summary>
public static class CrashReportSdk
{
    public static ICrashReportSdk Current { get; set; } = new DesktopCrashReportSdk();
}

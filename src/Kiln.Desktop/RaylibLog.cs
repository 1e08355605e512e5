using Raylib_cs;

namespace KilnEngine.Desktop;

/// <summary>Keeps raylib's own console messages to warnings and errors.</summary>
internal static class RaylibLog
{
    public static void Install()
    {
        bool verbose = Environment.GetEnvironmentVariable("KILN_RAYLIB_VERBOSE") == "1";
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
    }
}

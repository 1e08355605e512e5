using System.Globalization;
using KilnEngine;

namespace HotUpdate;

/// <summary>The boot's log: every line begins with the current local time, "[HotUpdate:HH.mm.ss.fff]".</summary>
public static class SimpleLog
{
    public static void Log(string strMsg) => KilnEngine.Log.Info(Prefix(DateTime.Now) + strMsg);

    public static void LogWarning(string strMsg) => KilnEngine.Log.Warning(Prefix(DateTime.Now) + strMsg);

    public static void LogError(string strMsg) => KilnEngine.Log.Error(Prefix(DateTime.Now) + strMsg);

    /// <summary>Logs the warning "Exception Occurred:" and then the exception itself.</summary>
    public static void LogException(Exception ex)
    {
        KilnEngine.Log.Warning(Prefix(DateTime.Now) + "Exception Occurred:");
        KilnEngine.Log.Exception(ex);
    }

    /// <summary>Logs the warning "Exception Occurred:" and then the exception with its context object.</summary>
    public static void LogException(Exception ex, EngineObject context)
    {
        KilnEngine.Log.Warning(Prefix(DateTime.Now) + "Exception Occurred:");
        KilnEngine.Log.Exception(ex, context);
    }

    /// <summary>The line prefix for the given time.</summary>
    public static string Prefix(DateTime time) =>
        string.Format(CultureInfo.InvariantCulture, "[HotUpdate:{0:HH.mm.ss.fff}]", time);
}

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

    /// <summary>The line prefix for the given time, "[HotUpdate:HH.mm.ss.fff]". Written digit by digit: the custom
    /// date format's parser costs the boot's first log line a couple of milliseconds.</summary>
    public static string Prefix(DateTime time)
    {
        Span<char> text = stackalloc char[24];
        "[HotUpdate:".CopyTo(text);
        Digits(text.Slice(11, 2), time.Hour);
        text[13] = '.';
        Digits(text.Slice(14, 2), time.Minute);
        text[16] = '.';
        Digits(text.Slice(17, 2), time.Second);
        text[19] = '.';
        Digits(text.Slice(20, 3), time.Millisecond);
        text[23] = ']';
        return new string(text);
    }

    private static void Digits(Span<char> into, int value)
    {
        for (int i = into.Length - 1; i >= 0; i--, value /= 10)
        {
            into[i] = (char)('0' + value % 10);
        }
    }
}

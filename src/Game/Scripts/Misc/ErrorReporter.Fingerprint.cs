using System.Text;

/// <summary>How an error is fingerprinted and cut into the texts of a batch entry.</summary>
public partial class ErrorReporter
{
    /// <summary>
    /// The MD5 of the stack trace, or for a trace of more than six lines of its first three and last three lines
    /// interleaved (0, n−1, 1, n−2, 2, n−3). A trace from inside the logger counts as the log text's first line.
    /// </summary>
    public string GetFingerPrint(ErrorData error)
    {
        string stackTrace = error.stackTrace ?? "";
        if (stackTrace.Contains("Logger.cs", StringComparison.Ordinal))
        {
            string logString = error.logString ?? "";
            int lineEnd = logString.IndexOf('\n', StringComparison.Ordinal);
            stackTrace = lineEnd < 0 ? logString : logString[..lineEnd];
        }
        stackTrace = stackTrace.Trim();
        string[] lines = stackTrace.Split('\n');
        int n = lines.Length;
        string input = n > 6 ? lines[0] + lines[n - 1] + lines[1] + lines[n - 2] + lines[2] + lines[n - 3] : stackTrace;
        return GetMd5(input);
    }

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public string GetMd5(string text) => Convert.ToHexStringLower(md5!.ComputeHash(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The position of the <paramref name="n"/>th <paramref name="pattern"/>, each search starting one character past
    /// the one before (so a match at position 0 does not count); −1 when there are fewer.
    /// </summary>
    public static int GetIndexN(string target, string pattern, int n)
    {
        int index = 0;
        for (int i = 0; i < n; i++)
        {
            index = index + 1 > target.Length ? -1 : target.IndexOf(pattern, index + 1, StringComparison.Ordinal);
            if (index < 0)
            {
                return -1;
            }
        }
        return index;
    }

    /// <summary>The log text and the stack trace up to its third line feed (the whole trace when it has fewer).</summary>
    internal static string ShortMessage(ErrorData error)
    {
        string stackTrace = error.stackTrace ?? "";
        int cut = GetIndexN(stackTrace, "\n", 3);
        return error.logString + "\n" + (cut < 0 ? stackTrace : stackTrace[..cut]);
    }

    internal static string LongMessage(ErrorData error) => error.logString + "\n" + error.stackTrace;
}

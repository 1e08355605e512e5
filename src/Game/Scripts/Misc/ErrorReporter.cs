using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using KilnEngine;

#pragma warning disable IDE1006 // the reporter's settings and records keep the names its scenes and its server use
/// <summary>
/// Collects the errors, failed assertions and exceptions that anything logs, from any thread, folds repeats
/// together by a fingerprint of their stack traces and posts them in batches to a report server from a sender
/// thread of its own. A fingerprint the server accepted is not reported again while it is among the newest
/// <see cref="MaxReported"/> accepted: that set is kept in the preferences across runs.
/// </summary>
public partial class ErrorReporter : Behaviour
{
    public const string ReportedSetKey = "ERROR_REPORTER_SET";

    public string app_id = "";
    public string token = "";
    public bool report_on = true;

    public static string SERVER_URL = "http://127.0.0.1:8081/kiln/message";
    public static float REPORT_INTERVAL = 10f;
    public static int MAX_COUNT = 20;
    public static int RETRY_TIME = 3;

    /// <summary>How long one post may take before it counts as a failed attempt.</summary>
    public static float REQUEST_TIMEOUT = 10f;

    public static readonly Dictionary<LogType, int> LogLevel = DefaultLevels();

    /// <summary>The sender's least wait between two rounds, whatever the interval; tests shorten it.</summary>
    internal static float LeastWaitSeconds = 1f;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Set while the reporter itself logs, so its own messages never enter its pool.
    [ThreadStatic]
    private static bool t_reporting;

    private static int s_runningSenders;
    private static int s_registeredHooks;

    // One lock guards the pool and the reported set.
    private readonly object _gate = new();
    private List<ErrorData> ReportPool = [];
    private HashSet<string> ReportedSet = new(StringComparer.Ordinal);
    // The reported set in the order it was accepted, oldest first: the order it is saved in and forgotten from.
    private Queue<string> _reportedOrder = new();
    private MD5? md5;
    private Thread? _sender;
    // Cancelled when the reporter is destroyed: ends the sender's wait and any post it is making.
    private readonly CancellationTokenSource _stopping = new();
    private bool _hooked;

    /// <summary>The static settings as a new process has them.</summary>
    internal static void ResetForTests()
    {
        SERVER_URL = "http://127.0.0.1:8081/kiln/message";
        REPORT_INTERVAL = 10f;
        MAX_COUNT = 20;
        RETRY_TIME = 3;
        REQUEST_TIMEOUT = 10f;
        LeastWaitSeconds = 1f;
        LogLevel.Clear();
        foreach (var (type, level) in DefaultLevels()) LogLevel[type] = level;
    }

    private static Dictionary<LogType, int> DefaultLevels() => new()
    {
        [LogType.Error] = 1,
        [LogType.Assert] = 3,
        [LogType.Exception] = 3,
    };

    /// <summary>Sender threads running in the process; tests count them across resets.</summary>
    internal static int RunningSenders => Volatile.Read(ref s_runningSenders);

    /// <summary>Log hooks registered in the process.</summary>
    internal static int RegisteredHooks => Volatile.Read(ref s_registeredHooks);

    /// <summary>The entries waiting for the sender.</summary>
    internal int PoolCount
    {
        get
        {
            lock (_gate)
            {
                return ReportPool.Count;
            }
        }
    }

    internal bool WasReported(string fingerprint)
    {
        lock (_gate)
        {
            return ReportedSet.Contains(fingerprint);
        }
    }

    void OnCreated()
    {
        ReportPool = [];
        ReportedSet = new HashSet<string>(StringComparer.Ordinal);
        _reportedOrder = new Queue<string>();
        RememberReported(ReadReportedSet());
        md5 = MD5.Create();
        Log.MessageReceivedThreaded += HandleLog;
        _hooked = true;
        Interlocked.Increment(ref s_registeredHooks);
        _sender = new Thread(SendLoop) { IsBackground = true, Name = "error reporter" };
        _sender.Start();
        // A world replaced without callbacks lets its reporter go too.
        Engine.WorldEnding += OnDestroyed;
    }

    /// <summary>Writes the reported set back, then unhooks from the log and stops the sender, so a reset or a scene reload never leaves a second one running.</summary>
    void OnDestroyed()
    {
        Engine.WorldEnding -= OnDestroyed;
        if (_stopping.IsCancellationRequested)
        {
            return;
        }
        SaveReportedSet();
        if (_hooked)
        {
            Log.MessageReceivedThreaded -= HandleLog;
            _hooked = false;
            Interlocked.Decrement(ref s_registeredHooks);
        }
        _stopping.Cancel();
    }

    /// <summary>The threaded log hook: runs on whatever thread logged.</summary>
    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (!report_on || t_reporting || !LogLevel.TryGetValue(type, out int level))
        {
            return;
        }
        ReportError(logString, stackTrace, level);
    }

    /// <summary>Pools one error, its text and trace each cut to <see cref="MaxTextLength"/>; a full pool drops it.</summary>
    public void ReportError(string logString, string stackTrace, int level)
    {
        lock (_gate)
        {
            if (ReportPool.Count < MAX_COUNT)
            {
                ReportPool.Add(new ErrorData { logString = Cut(logString), stackTrace = Cut(stackTrace), level = level });
            }
        }
    }

    /// <summary>
    /// The most characters of an error's text, and of its trace, that the pool keeps and a batch posts. Scripts log
    /// errors of any length (a script string may hold 16 million characters), and the pool, the batch's JSON and the
    /// post would each carry them whole.
    /// </summary>
    internal const int MaxTextLength = 16 * 1024;

    private static string Cut(string text) =>
        text is { Length: > MaxTextLength }
            ? string.Concat(text.AsSpan(0, MaxTextLength), string.Create(CultureInfo.InvariantCulture, $" [cut: {text.Length} characters]"))
            : text;

    /// <summary>
    /// The most fingerprints the reported set keeps; past it the oldest accepted are forgotten, so such an error may be
    /// posted once more. Each costs about 35 bytes of the preferences, and scripts make distinct errors at will: an
    /// unbounded set would fill the host's preference room, after which its writes fail.
    /// </summary>
    internal const int MaxReported = 1000;

    /// <summary>The stored fingerprints, oldest first.</summary>
    private static List<string> ReadReportedSet()
    {
        string text = Prefs.GetString(ReportedSetKey, "");
        var stored = new List<string>();
        if (text.Length == 0)
        {
            return stored;
        }
        try
        {
            foreach (string? fingerprint in JsonSerializer.Deserialize<string?[]>(text) ?? [])
            {
                if (fingerprint != null)
                {
                    stored.Add(fingerprint);
                }
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"{ReportedSetKey} is not a JSON array of strings; starting with an empty set ({e.Message})");
        }
        return stored;
    }

    /// <summary>Adds accepted fingerprints as the newest, forgetting the oldest past <see cref="MaxReported"/>; the caller holds the lock or owns the set.</summary>
    private void RememberReported(IEnumerable<string> fingerprints)
    {
        foreach (string fingerprint in fingerprints)
        {
            if (ReportedSet.Add(fingerprint))
            {
                _reportedOrder.Enqueue(fingerprint);
            }
        }
        while (_reportedOrder.Count > MaxReported)
        {
            ReportedSet.Remove(_reportedOrder.Dequeue());
        }
    }

    /// <summary>Writes the reported set as a JSON array of strings, under the lock that guards it.</summary>
    private void SaveReportedSet()
    {
        lock (_gate)
        {
            HostPrefs.SetString(ReportedSetKey, JsonSerializer.Serialize(_reportedOrder, JsonOptions));
            Prefs.Save();
        }
    }

    /// <summary>Logs from the reporter itself, kept out of its own pool.</summary>
    private static void Report(Action log)
    {
        t_reporting = true;
        try
        {
            log();
        }
        finally
        {
            t_reporting = false;
        }
    }
}

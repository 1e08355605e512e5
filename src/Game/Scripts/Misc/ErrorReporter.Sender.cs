using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using KilnEngine;
using KilnEngine.Net;

/// <summary>The sender thread: takes the pool, builds a batch of what was never reported, posts it, waits.</summary>
public partial class ErrorReporter
{
    private const int MaxReplyBytes = 64 * 1024;

    public static string GetGroupId() => "2021080601";

    public static string GetUserId() => "测试号";

    private static int IntervalMs => (int)Math.Clamp(Math.Round(REPORT_INTERVAL * 1000.0), 0, int.MaxValue);

    // The least wait of a round: an interval of 0 or less would otherwise spin the thread, logging without end.
    private static int LeastWaitMs => (int)Math.Clamp(Math.Round(LeastWaitSeconds * 1000.0), 0, int.MaxValue);

    private void SendLoop()
    {
        Interlocked.Increment(ref s_runningSenders);
        CancellationToken stopping = _stopping.Token;
        HttpClient client = HttpStack.Client(followRedirects: true);
        TimeSpan requestTimeout = RequestTimeout();
        var clock = Stopwatch.StartNew();
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                Report(() => Log.Warning("start try to send error"));
                long start = clock.ElapsedMilliseconds;
                List<ErrorData> taken;
                lock (_gate)
                {
                    taken = ReportPool;
                    ReportPool = [];
                }
                JsonData batch = BuildBatch(taken, out List<string> fingerprints);
                if (batch.records.Count == 0)
                {
                    if (Wait(Math.Max(IntervalMs, LeastWaitMs), stopping))
                    {
                        return;
                    }
                    continue;
                }
                // The token is a secret: the log shows that one was sent, never what it is.
                JsonData shown = batch with { token = string.IsNullOrEmpty(batch.token) ? batch.token : "***" };
                Report(() => Log.Info(JsonSerializer.Serialize(shown, JsonOptions)));
                Post(client, requestTimeout, JsonSerializer.Serialize(batch, JsonOptions), fingerprints, stopping);
                long elapsed = clock.ElapsedMilliseconds - start;
                if (Wait((int)Math.Max(IntervalMs - elapsed, LeastWaitMs), stopping))
                {
                    return;
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            // Destroyed while posting.
        }
        catch (Exception e)
        {
            // A thread's failure would end the process: the reporter stops reporting instead, and says why.
            Report(() => Log.Warning("the error reporter stopped: " + e.Message));
        }
        finally
        {
            Interlocked.Decrement(ref s_runningSenders);
        }
    }

    /// <summary>
    /// The time-out of each post; none of 0 seconds or less, as a client of its own refused one: the reporter then
    /// stops and says why.
    /// </summary>
    private static TimeSpan RequestTimeout()
    {
        TimeSpan timeout = TimeSpan.FromSeconds(REQUEST_TIMEOUT);
        return timeout > TimeSpan.Zero && timeout.TotalMilliseconds <= int.MaxValue
            ? timeout
            : throw new ArgumentOutOfRangeException(nameof(REQUEST_TIMEOUT), REQUEST_TIMEOUT, "a post's time-out is more than 0 seconds");
    }

    /// <summary>Sleeps, or ends the wait early when the reporter is destroyed; true when it was.</summary>
    private static bool Wait(int milliseconds, CancellationToken stopping) => stopping.WaitHandle.WaitOne(milliseconds);

    /// <summary>One entry per fingerprint that was never accepted and is not yet in this batch, in pool order.</summary>
    private JsonData BuildBatch(List<ErrorData> taken, out List<string> fingerprints)
    {
        fingerprints = [];
        var inBatch = new HashSet<string>(StringComparer.Ordinal);
        var records = new List<SingleError>();
        foreach (ErrorData error in taken)
        {
            string fingerprint = GetFingerPrint(error);
            bool reported;
            lock (_gate)
            {
                reported = ReportedSet.Contains(fingerprint);
            }
            if (reported || !inBatch.Add(fingerprint))
            {
                continue;
            }
            fingerprints.Add(fingerprint);
            records.Add(new SingleError { fp = fingerprint, short_msg = ShortMessage(error), long_msg = LongMessage(error), level = error.level });
        }
        return new JsonData
        {
            app_id = app_id,
            group_id = GetGroupId(),
            watch_id = GetUserId(),
            records = records,
            user_data = new UserStatusData(),
            token = token,
        };
    }

    /// <summary>Posts a batch, at most <see cref="RETRY_TIME"/> times; a batch the server does not accept is dropped.</summary>
    private void Post(HttpClient client, TimeSpan requestTimeout, string json, List<string> fingerprints, CancellationToken stopping)
    {
        for (int attempt = 0; attempt < RETRY_TIME; attempt++)
        {
            ResponseData reply;
            try
            {
                reply = PostOnce(client, requestTimeout, json, stopping);
            }
            // An address the client cannot post to (an unsupported scheme, no address at all) is a failed try like a refused connection.
            catch (Exception e) when (e is HttpRequestException or IOException or FormatException or InvalidOperationException or UriFormatException
                                          or NotSupportedException or ArgumentException
                                          || (e is OperationCanceledException && !stopping.IsCancellationRequested))
            {
                Report(() => Log.Warning("报错上报网络错误：" + e.Message));
                continue;
            }
            switch (reply.code)
            {
                case "0":
                    lock (_gate)
                    {
                        RememberReported(fingerprints);
                    }
                    // Kept at once, so a crash does not report everything again.
                    SaveReportedSet();
                    break;
                case "-4003":
                    Report(() => Log.Error("报错上报token验证失败"));
                    break;
                case "-5000":
                    Report(() => Log.Error("报错上报数据格式错误"));
                    break;
                default:
                    Report(() => Log.Error(string.Format(null, "报错上报发生未知错误,错误代码{0}", reply.code)));
                    break;
            }
            return;
        }
    }

    /// <summary>One post; a status outside success, or a reply that is not a JSON object, is a failed attempt.</summary>
    private static ResponseData PostOnce(HttpClient client, TimeSpan requestTimeout, string json, CancellationToken stopping)
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, SERVER_URL) { Content = content };
        // The stack's client bounds nothing itself: each post has the reporter's own time-out.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        timeout.CancelAfter(requestTimeout);
        using HttpResponseMessage response = client.Send(request, timeout.Token);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"the report server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        using Stream body = response.Content.ReadAsStream(timeout.Token);
        var buffer = new byte[MaxReplyBytes];
        int length = body.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (length == buffer.Length && body.ReadByte() >= 0)
        {
            throw new FormatException($"the report server's reply is longer than {MaxReplyBytes} bytes");
        }
        return ReadReply(Encoding.UTF8.GetString(buffer, 0, length));
    }

    private static ResponseData ReadReply(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            JsonElement top = document.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the report server's reply is not a JSON object");
            }
            return new ResponseData { code = Member(top, "code"), msg = Member(top, "msg") };
        }
        catch (JsonException e)
        {
            throw new FormatException("the report server's reply is not JSON: " + e.Message, e);
        }
    }

    // Read as text whatever its kind: "code": 0 and "code": "0" are one answer.
    private static string Member(JsonElement top, string name) =>
        !top.TryGetProperty(name, out JsonElement value) ? "" : value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
}

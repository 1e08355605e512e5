/*
 * Follows an error through ErrorReporter: from the log or ReportError into a bounded pool, then in
 * batches to a local test server, and after acceptance into a stored set of fingerprints that
 * stops repeats. Sending runs on a thread of its own in real time, so tests wait for a visible
 * sign such as WasReported or a logged warning. Where something must not happen, they sleep
 * briefly and then count. Static settings such as SERVER_URL and REPORT_INTERVAL are set before
 * the reporter is created, except where a test changes them under a running one.
 */
using System.Text.Json;
using KilnEngine;
using static Game.Tests.Reporting.ReportServer;

namespace Game.Tests.Reporting;

[Collection(ScriptMachineCollection.Name)]
public sealed class ErrorReporterTests : IDisposable
{
    private readonly ErrorReporterWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static ErrorReporter.ErrorData Error(string log, string stack) => new() { logString = log, stackTrace = stack, level = 1 };

    /// <summary>
    /// Must give the same form as GetFingerPrint: MD5 over the UTF-8 bytes, in lower-case hex.
    /// </summary>
    private static string Md5(string text) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The trace is trimmed first. Seven lines A to G are digested as first, last, second, second
    /// last, third, third last, which gives AGBFCE and leaves out D. Six lines are digested whole,
    /// with their line feeds. The third trace also has seven lines, but as it starts in Logger.cs
    /// the first line of the message is used instead.
    /// </summary>
    public static TheoryData<string, string, string> Fingerprints => new()
    {
        { "seven lines", "  A\nB\nC\nD\nE\nF\nG  ", "AGBFCE" },
        { "six lines", "A\nB\nC\nD\nE\nF\n", "A\nB\nC\nD\nE\nF" },
        { "from inside the logger", "at Logger.cs:12\nat Other.cs:3\n1\n2\n3\n4\n5", "first line" },
    };

    [Theory]
    [MemberData(nameof(Fingerprints))]
    public void The_fingerprint_digests_the_outer_lines_of_long_traces(string what, string stack, string digested)
    {
        ErrorReporter reporter = ErrorReporterWorld.Create();

        Assert.True(Md5(digested) == reporter.GetFingerPrint(Error("first line\nsecond line", stack)), what);
    }

    [Theory]
    [InlineData("a\nb\nc\nd\ne", "a\nb\nc")]
    [InlineData("\na\nb\nc\nd", "\na\nb\nc")]
    [InlineData("a\nb", "a\nb")]
    public void The_short_message_cuts_the_trace_before_its_third_line_feed(string stack, string kept)
    {
        // A line feed at the very start of the trace does not count. In the second row the cut
        // therefore falls at index 6, and three lines of text remain, as in the first row. A trace
        // with fewer line feeds is kept whole.
        var error = Error("boom", stack);

        Assert.Equal("boom\n" + kept, ErrorReporter.ShortMessage(error));
        Assert.Equal("boom\n" + stack, ErrorReporter.LongMessage(error));
    }

    [Fact]
    public void Only_errors_assertions_and_exceptions_are_pooled_while_reporting_is_on_and_the_pool_holds_twenty()
    {
        ErrorReporter.REPORT_INTERVAL = 60f;
        ErrorReporter reporter = ErrorReporterWorld.Create();
        ErrorReporter off = ErrorReporterWorld.Create(reportOn: false);
        // Waits until both reporters have begun their first round. The next one is then 60 seconds
        // away, so no sender empties the pool while it is being counted.
        ErrorReporterWorld.WaitFor(() => _world.Messages(LogType.Warning).Count(m => m == "start try to send error") >= 2);

        reporter.HandleLog("info", "s", LogType.Info);
        reporter.HandleLog("warning", "s", LogType.Warning);
        reporter.HandleLog("assert", "s", LogType.Assert);
        reporter.HandleLog("exception", "s", LogType.Exception);
        for (int i = 0; i < 25; i++)
        {
            Log.Error("error " + i);
        }

        // The assertion, the exception and 25 errors make 27 candidates; the pool stops at 20. The
        // info and warning entries are not taken.
        Assert.Equal(20, reporter.PoolCount);
        Assert.Equal(0, off.PoolCount);
    }

    [Fact]
    public void A_batch_is_posted_as_json_once_per_fingerprint_and_never_again_once_accepted_even_after_a_restart()
    {
        // The sender's rounds run on real time: its first round waits until all three are pooled, so they go in one
        // batch however long this thread is held between them.
        var pooled = new ManualResetEventSlim();
        // Log handlers run on the thread that logs, so waiting here holds the sender at the start
        // of its round. It is attached before the reporter exists, or the first round could slip
        // past.
        Log.MessageReceivedThreaded += (message, _, _) =>
        {
            if (message == "start try to send error") pooled.Wait(TimeSpan.FromSeconds(30));
        };
        ErrorReporter reporter = ErrorReporterWorld.Create(token: "secret-token");
        reporter.ReportError("炉火 failed", "at A\nat B", 1);
        // Has the same trace as the error before it and so the same fingerprint: the batch carries
        // two records for three reports, with the message and level of the first.
        reporter.ReportError("炉火 failed again", "at A\nat B", 3);
        reporter.ReportError("other", "at C", 3);
        pooled.Set();

        ErrorReporterWorld.WaitFor(() => reporter.WasReported(Md5("at C")));

        (string? contentType, string body) = Assert.Single(_world.Server.Posts);
        Assert.Equal("application/json", contentType);
        // The Chinese text is expected as it stands, not as JSON escapes.
        Assert.StartsWith("""{"app_id":"kiln-tests","group_id":"2021080601","watch_id":"测试号","records":[{"fp":""" + "\"" + Md5("at A\nat B") + "\"", body, StringComparison.Ordinal);
        Assert.Contains("""short_msg":"炉火 failed\nat A\nat B","long_msg":"炉火 failed\nat A\nat B","level":1}""", body, StringComparison.Ordinal);
        Assert.EndsWith("""],"user_data":{},"token":"secret-token"}""", body, StringComparison.Ordinal);
        Assert.Equal(2, JsonDocument.Parse(body).RootElement.GetProperty("records").GetArrayLength());
        // The posted body is also logged, with the token replaced by asterisks; the real one may
        // appear in the body but in no log message.
        string logged = Assert.Single(_world.Messages(LogType.Info), m => m.StartsWith("{\"app_id\"", StringComparison.Ordinal));
        Assert.EndsWith("\"token\":\"***\"}", logged, StringComparison.Ordinal);
        Assert.DoesNotContain(_world.Logged, l => l.Message.Contains("secret-token", StringComparison.Ordinal));
        // Kept at once, not only when the reporter goes.
        Assert.Contains(Md5("at C"), JsonSerializer.Deserialize<string[]>(Prefs.GetString(ErrorReporter.ReportedSetKey))!);

        reporter.ReportError("other", "at C", 3);
        Thread.Sleep(300);
        Assert.Single(_world.Server.Posts);

        EngineObject.DestroyImmediate(reporter.gameObject);
        _world.Reset();
        ErrorReporter restarted = ErrorReporterWorld.Create();
        restarted.ReportError("other", "at C", 3);
        // A fresh error gives the test something to wait for; the repeated one alone would cause
        // no post.
        restarted.ReportError("new", "at D", 1);
        ErrorReporterWorld.WaitFor(() => restarted.WasReported(Md5("at D")));
        Assert.DoesNotContain(Md5("at C"), _world.Server.Posts.Last().Body, StringComparison.Ordinal);
    }

    [Fact]
    public void The_reported_set_keeps_the_newest_thousand_and_an_error_forgotten_from_it_is_posted_again()
    {
        // As an unbounded set left it: 1500 accepted, oldest first.
        string[] stored = [.. Enumerable.Range(0, 1500).Select(i => Md5("at " + i))];
        // Written before the reporter is created, because it takes the stored set over when it
        // starts.
        HostPrefs.SetString(ErrorReporter.ReportedSetKey, JsonSerializer.Serialize(stored));
        ErrorReporter reporter = ErrorReporterWorld.Create();
        // 1500 entries cut to the newest 1000 lose indexes 0 to 499, so 500 is the oldest one
        // left.
        Assert.False(reporter.WasReported(stored[499]));
        Assert.True(reporter.WasReported(stored[500]));

        for (int i = 0; i < 3; i++) reporter.ReportError("new", "at new " + i, 1);
        ErrorReporterWorld.WaitFor(() => reporter.WasReported(Md5("at new 2")));

        string[] saved = JsonSerializer.Deserialize<string[]>(Prefs.GetString(ErrorReporter.ReportedSetKey))!;
        // Three new fingerprints push out indexes 500 to 502, which leaves 997 old ones plus 3
        // new, in order of acceptance.
        Assert.Equal([.. stored[503..], Md5("at new 0"), Md5("at new 1"), Md5("at new 2")], saved);
        // A thousand digests of 32 characters are 32,000 characters before quotes and commas, so
        // the whole file fits in 64 KB.
        Assert.InRange(new FileInfo(Path.Combine(App.persistentDataPath, "prefs.json")).Length, 1, 64 * 1024);

        EngineObject.DestroyImmediate(reporter.gameObject);
        _world.Reset();
        ErrorReporter restarted = ErrorReporterWorld.Create();
        // Index 502 was pushed out and counts as new; 503 is still in the set and must be held
        // back.
        restarted.ReportError("old", "at 502", 1);
        restarted.ReportError("old", "at 503", 1);
        ErrorReporterWorld.WaitFor(() => restarted.WasReported(Md5("at 502")));
        Assert.Contains(Md5("at 502"), _world.Server.Posts.Last().Body, StringComparison.Ordinal);
        Assert.DoesNotContain(Md5("at 503"), _world.Server.Posts.Last().Body, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_of_millions_of_characters_is_pooled_and_posted_cut()
    {
        // A script's log_error reaches the log whole: before the cut, this one batch posted 4 MB, and twenty such
        // errors of 16 million characters would hold 640 MB in the pool.
        ErrorReporter reporter = ErrorReporterWorld.Create();
        reporter.ReportError(new string('x', 1_000_000), "at A\n" + new string('y', 1_000_000), 1);

        ErrorReporterWorld.WaitFor(() => !_world.Server.Posts.IsEmpty);

        (_, string body) = Assert.Single(_world.Server.Posts);
        Assert.InRange(body.Length, 1, 100_000);
        JsonElement record = JsonDocument.Parse(body).RootElement.GetProperty("records")[0];
        // Message and trace are cut separately, each to 16,384 characters plus a note of the full
        // length. The trace starts with the five characters of "at A" and its line feed, so 16,379
        // of the y characters remain and its full length is 1,000,005.
        Assert.Equal(new string('x', 16 * 1024) + " [cut: 1000000 characters]\nat A\n" + new string('y', 16 * 1024 - 5) + " [cut: 1000005 characters]",
            record.GetProperty("long_msg").GetString());
    }

    [Theory]
    [InlineData("""{"code":"-4003","msg":"bad token"}""", "报错上报token验证失败")]
    [InlineData("""{"code":"-5000","msg":"bad data"}""", "报错上报数据格式错误")]
    [InlineData("""{"code":7,"msg":"?"}""", "报错上报发生未知错误,错误代码7")]
    public void A_refusing_code_is_logged_and_keeps_the_batch_out_of_the_reported_set_without_feeding_the_pool(string reply, string error)
    {
        // The code may come as a string or as a number, and one without a message of its own is
        // logged with its value.
        _world.Server.Answer(new Reply(200, reply));
        ErrorReporter reporter = ErrorReporterWorld.Create();
        reporter.ReportError("boom", "at A", 1);

        ErrorReporterWorld.WaitFor(() => _world.Messages(LogType.Error).Contains(error));
        Thread.Sleep(300);

        Assert.Single(_world.Server.Posts);
        Assert.False(reporter.WasReported(Md5("at A")));
        // The refusal is itself logged as an error; were it pooled, the reporter would go on
        // reporting its own failures.
        Assert.Equal(0, reporter.PoolCount);
    }

    [Theory]
    [InlineData("status 500")]
    [InlineData("not json")]
    [InlineData("stalls")]
    public void A_failing_post_is_tried_three_times_each_warned_then_the_batch_is_dropped(string failure)
    {
        // The third reply would count as accepted, but it comes after five seconds, so it is the
        // request timeout that turns it into a failure.
        Reply reply = failure switch
        {
            "status 500" => new Reply(500, "{}"),
            "not json" => new Reply(200, "<html>"),
            _ => new Reply(200, """{"code":"0"}""", TimeSpan.FromSeconds(5)),
        };
        // One scripted reply for each of the three tries; the post made at the end of the test
        // meets the server's normal accepting answer.
        _world.Server.Answer(reply, reply, reply);
        ErrorReporter reporter = ErrorReporterWorld.Create();
        reporter.ReportError("boom", "at A", 1);

        ErrorReporterWorld.WaitFor(() => _world.Messages(LogType.Warning).Count(m => m.StartsWith("报错上报网络错误：", StringComparison.Ordinal)) == 3);
        Thread.Sleep(300);

        Assert.Equal(3, _world.Server.Posts.Count);
        Assert.False(reporter.WasReported(Md5("at A")));
        // A dropped batch is not marked as reported, so the same error can be sent again when it
        // next occurs.
        reporter.ReportError("boom", "at A", 1);
        ErrorReporterWorld.WaitFor(() => reporter.WasReported(Md5("at A")));
    }

    [Fact]
    public void A_server_that_refuses_connections_costs_three_warned_tries()
    {
        // Relies on nothing listening on port 1 of the local machine, so the connection is refused
        // without any reply.
        ErrorReporter.SERVER_URL = "http://127.0.0.1:1/kiln/message";
        ErrorReporter reporter = ErrorReporterWorld.Create();
        reporter.ReportError("boom", "at A", 1);

        ErrorReporterWorld.WaitFor(() => _world.Messages(LogType.Warning).Count(m => m.StartsWith("报错上报网络错误：", StringComparison.Ordinal)) == 3);
        Assert.Equal(0, reporter.PoolCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void An_interval_of_0_or_less_waits_at_least_a_second_between_rounds(float interval)
    {
        ErrorReporter.REPORT_INTERVAL = interval;
        ErrorReporter.LeastWaitSeconds = 1f;
        ErrorReporter reporter = ErrorReporterWorld.Create();
        reporter.ReportError("boom", "at A", 1);
        ErrorReporterWorld.WaitFor(() => reporter.WasReported(Md5("at A")));

        // With at least a second between rounds, 1.5 seconds has room for one or two more. The
        // upper limit of 4 allows for slow timing, while a loop without a wait would log far more.
        Thread.Sleep(1500);

        // A round after the batch and one on the empty pool, not a spin.
        int rounds = _world.Messages(LogType.Warning).Count(m => m == "start try to send error");
        Assert.InRange(rounds, 1, 4);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:1/kiln/message")]
    [InlineData("file:///kiln/message")]
    [InlineData("kiln/message")]
    public void An_address_the_client_cannot_post_to_costs_three_warned_tries_and_reporting_goes_on(string url)
    {
        ErrorReporter.SERVER_URL = url;
        ErrorReporter reporter = ErrorReporterWorld.Create();
        reporter.ReportError("boom", "at A", 1);
        ErrorReporterWorld.WaitFor(() => _world.Messages(LogType.Warning).Count(m => m.StartsWith("报错上报网络错误：", StringComparison.Ordinal)) == 3);

        // Changed under the running reporter: the next batch must pick up the new address. The
        // first error was dropped after its three tries and is not carried over to it.
        ErrorReporter.SERVER_URL = _world.Server.Url;
        reporter.ReportError("later", "at B", 1);

        ErrorReporterWorld.WaitFor(() => reporter.WasReported(Md5("at B")));
        Assert.False(reporter.WasReported(Md5("at A")));
        Assert.DoesNotContain(_world.Messages(LogType.Warning), m => m.StartsWith("the error reporter stopped", StringComparison.Ordinal));
    }

    [Fact]
    public void Three_resets_leave_one_sender_thread_and_one_log_hook()
    {
        // Counts from before the test serve as the base, so threads or hooks that already exist do
        // not disturb the comparison.
        int threads = ErrorReporter.RunningSenders;
        int hooks = ErrorReporter.RegisteredHooks;
        for (int reset = 0; reset < 3; reset++)
        {
            ErrorReporter reporter = ErrorReporterWorld.Create();
            reporter.ReportError("boom " + reset, "at " + reset, 1);
            ErrorReporterWorld.WaitFor(() => reporter.WasReported(Md5("at " + reset)));
            // Destroying the reporter has to remove its log hook and end its sender; otherwise
            // each turn of the loop would leave one more behind.
            EngineObject.DestroyImmediate(reporter.gameObject);
        }
        ErrorReporter last = ErrorReporterWorld.Create();

        // A sender thread ends some time after its reporter is destroyed, so this count is waited
        // for, while the hook count is compared at once.
        ErrorReporterWorld.WaitFor(() => ErrorReporter.RunningSenders == threads + 1);
        Assert.Equal(hooks + 1, ErrorReporter.RegisteredHooks);
        Log.Error("only the live reporter hears this");
        Assert.Equal(1, last.PoolCount);
        // One fingerprint from each of the three destroyed reporters: each added to the stored set
        // and did not overwrite it.
        Assert.Equal(3, JsonSerializer.Deserialize<string[]>(Prefs.GetString(ErrorReporter.ReportedSetKey))!.Length);
    }
}

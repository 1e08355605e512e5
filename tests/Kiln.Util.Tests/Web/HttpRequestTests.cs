/*
 * Drives HttpRequest against a local DevServerHost and checks the result kind, status code, error
 * text, body and stored file for good, broken and stalled answers. A test builds a request, sets
 * its options, calls Send and then uses Finish to step the engine until IsDone, because completion
 * is delivered by stepping the world even though the transfer runs off the main thread. The server
 * with its fixed paths and faults comes from ServerFixture and is shared by the class, while xUnit
 * builds a new test object, and so a new EngineWorld, for every case.
 */
using Kiln.DevServer;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Net;

namespace Kiln.Util.Tests.Web;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps tests that
/// step the engine from overlapping.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HttpRequestTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly EngineWorld _world = new();

    /// <summary>
    /// The code column is 0 where no status line arrived. /cut.bin still has 200, because its
    /// status came through before the body broke off at byte 100 of 4096. A null errorPart means
    /// Error must be null. The rows are static and cannot reach the fixture, so "refused" and
    /// "malformed" are markers that UrlFor turns into URLs.
    /// </summary>
    public static TheoryData<string, string, HttpResult, long, string?> Outcomes => new()
    {
        { "GET", "/text.txt", HttpResult.Success, 200, null },
        { "HEAD", "/text.txt", HttpResult.Success, 200, null },
        { "GET", "/missing.txt", HttpResult.ProtocolError, 404, "404" },
        { "HEAD", "/missing.txt", HttpResult.ProtocolError, 404, "404" },
        { "GET", "/error.txt", HttpResult.ProtocolError, 500, "500" },
        { "GET", "/cut.bin", HttpResult.ConnectionError, 200, "" },
        { "GET", "/slow.txt", HttpResult.ConnectionError, 0, "Request timeout" },
        { "HEAD", "/slow.txt", HttpResult.ConnectionError, 0, "Request timeout" },
        { "GET", "refused", HttpResult.ConnectionError, 0, "" },
        { "GET", "malformed", HttpResult.ConnectionError, 0, "Malformed URL" },
        { "GET", "", HttpResult.ConnectionError, 0, "Malformed URL" },
    };

    public void Dispose() => _world.Dispose();

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_has_its_result_kind_and_code(string method, string path, HttpResult expected, long code, string? errorPart)
    {
        using HttpRequest request = method == "HEAD" ? HttpRequest.Head(UrlFor(path)) : HttpRequest.Get(UrlFor(path));
        // Must be set before Send. The server holds /slow.txt back for 20 seconds, so this limit
        // runs out first and gives "Request timeout".
        request.Timeout = 1;
        Finish(request.Send());
        Assert.Equal((expected, code), (request.Result, request.ResponseCode));
        if (errorPart is null)
        {
            Assert.Null(request.Error);
        }
        else
        {
            Assert.Contains(errorPart, request.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_get_keeps_the_body_as_bytes_and_text_and_reports_its_progress()
    {
        using HttpRequest request = HttpRequest.Get(fixture.Url("/text.txt"));
        Assert.Equal(0f, request.Progress);
        Finish(request.Send());
        Assert.Equal("远端 remote text", request.Text);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("远端 remote text"), request.Bytes);
        // The text has 14 characters but 18 bytes: two Chinese characters of 3 bytes each and 12
        // ASCII ones. Both counters are in bytes, so comparing them with Text.Length would fail.
        Assert.Equal(request.Bytes!.Length, request.DownloadedBytes);
        Assert.Equal(request.Bytes.Length, request.ContentLength);
        Assert.Equal((1f, 1f), (request.Progress, request.DownloadProgress));
        // HTTP header names ignore case, so the lower-case name has to find the header.
        Assert.Equal("text/plain; charset=utf-8", request.GetResponseHeader("content-type"));
    }

    [Fact]
    public void Progress_follows_the_body_while_it_arrives()
    {
        using HttpRequest request = HttpRequest.Get(fixture.Url("/stall.bin"));
        request.Send();
        // Waits without stepping the world, so the byte count has to rise from the transfer alone.
        // The server pauses for 30 seconds with 500 of the 1000 bytes sent, which holds progress
        // at 500 / 1000 = 0.5 during the checks below.
        SpinUntil(() => request.DownloadedBytes == 500);
        Assert.Equal((0.5f, 0.5f, 1000L), (request.DownloadProgress, request.Progress, request.ContentLength));
        Assert.Equal((HttpResult.InProgress, false), (request.Result, request.IsFinished));
        request.Abort();
        // Abort alone is not the end: the world is stepped until the request is done before its
        // result is read.
        Finish(request);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
    }

    [Fact]
    public void A_head_has_the_length_but_no_body()
    {
        using HttpRequest request = HttpRequest.Head(fixture.Url("/bytes.bin"));
        Finish(request.Send());
        // The length comes from the response header, as a HEAD answer carries no body. Bytes is
        // then an empty array and not null.
        Assert.Equal(5, request.ContentLength);
        Assert.Empty(request.Bytes!);
        Assert.Equal(0, request.DownloadedBytes);
    }

    [Fact]
    public void A_range_header_asks_for_part_of_the_body()
    {
        using HttpRequest request = HttpRequest.Get(fixture.Url("/bytes.bin"));
        // The body is 0, 1, 2, 254, 255, so an open range from offset 3 leaves the last two bytes,
        // and the server answers 206 instead of 200.
        request.SetRequestHeader("Range", "bytes=3-");
        Finish(request.Send());
        Assert.Equal((HttpResult.Success, 206L), (request.Result, request.ResponseCode));
        Assert.Equal([254, 255], request.Bytes);
        // A request is good for one Send. Even after it has finished, changing a header or sending
        // again throws.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X", "y"));
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    [Theory]
    [InlineData(true, 200, "远端 remote text")]
    [InlineData(false, 302, "moved")]
    public void Redirects_are_followed_unless_switched_off(bool follow, long code, string text)
    {
        using HttpRequest request = HttpRequest.Get(fixture.Url("/moved.txt"));
        // With following off, the 302 itself is the answer. It counts as Success, not as a
        // ProtocolError, and Text is the redirect's own body.
        request.FollowRedirects = follow;
        Finish(request.Send());
        Assert.Equal((HttpResult.Success, code, text), (request.Result, request.ResponseCode, request.Text));
    }

    [Fact]
    public void A_json_post_sends_its_body()
    {
        using HttpRequest request = HttpRequest.PostJson(fixture.Url("/report"), "{\"errors\":[\"错误\"]}");
        Finish(request.Send());
        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal("{}", request.Text);
        // The request records belong to the shared server, so the newest POST is the one sent
        // here.
        RequestRecord posted = fixture.Server.Requests.For("/report", "POST").Last();
        Assert.Equal("{\"errors\":[\"错误\"]}", posted.PostedBody);
    }

    [Fact]
    public void A_download_replaces_the_file_only_when_the_transfer_succeeds()
    {
        using var temp = new TempFolder();
        // The old content is the marker: if it can still be read after a failed transfer, the
        // target was not touched.
        string file = temp.Write("saved.bin", "old");
        using (HttpRequest cut = HttpRequest.GetToFile(fixture.Url("/cut.bin"), file))
        {
            Finish(cut.Send());
            Assert.Equal(HttpResult.ConnectionError, cut.Result);
        }
        Assert.Equal("old", File.ReadAllText(file));
        using (HttpRequest missing = HttpRequest.GetToFile(fixture.Url("/missing.txt"), file))
        {
            Finish(missing.Send());
            // With an error status the body goes to Text and not to the file, so a caller can read
            // the server's message while the old download stays in place.
            Assert.Equal((HttpResult.ProtocolError, "not found"), (missing.Result, missing.Text));
        }
        Assert.Equal("old", File.ReadAllText(file));
        using (HttpRequest whole = HttpRequest.GetToFile(fixture.Url("/bytes.bin"), file))
        {
            Finish(whole.Send());
            Assert.Equal(HttpResult.Success, whole.Result);
            // The body of a successful download is on disk only; Bytes is empty but not null.
            Assert.Empty(whole.Bytes!);
        }
        Assert.Equal([0, 1, 2, 254, 255], File.ReadAllBytes(file));
        // No partial or temporary file may remain beside the target. Windows lists paths with
        // backslashes, so they are turned round before comparing.
        Assert.Equal([file], Directory.GetFiles(temp.Root).Select(p => p.Replace('\\', '/')));
    }

    /// <summary>
    /// The rows are static, so each holds a factory that receives the fixture and a target path
    /// when the test runs. The caps lie below the real sizes: 3 against 5 bytes, and 5 against 18.
    /// The stall rows leave Timeout unset, so only StallSeconds can end them.
    /// </summary>
    public static TheoryData<string, Func<ServerFixture, string, HttpRequest>, HttpResult, string> Hostile => new()
    {
        { "a body longer than its cap", (f, _) => HttpRequest.Get(f.Url("/bytes.bin")).With(r => r.MaxBodyBytes = 3), HttpResult.DataProcessingError, "more than the 3 bytes allowed" },
        { "a download longer than its cap", (f, file) => HttpRequest.GetToFile(f.Url("/text.txt"), file).With(r => r.MaxBodyBytes = 5), HttpResult.DataProcessingError, "more than the 5 bytes allowed" },
        { "a server that stalls in the body, no time-out", (f, _) => HttpRequest.Get(f.Url("/stall.bin")).With(r => r.StallSeconds = 1), HttpResult.ConnectionError, "Request timeout" },
        { "a server that never answers, no time-out", (f, _) => HttpRequest.Get(f.Url("/slow.txt")).With(r => r.StallSeconds = 1), HttpResult.ConnectionError, "Request timeout" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_answer_ends_the_request_with_its_result_and_stores_nothing(string what, Func<ServerFixture, string, HttpRequest> make, HttpResult expected, string errorPart)
    {
        // Declared before the request so that it is disposed after it; using declarations are
        // undone in reverse order.
        using var temp = new TempFolder();
        string file = temp["kept.bin"];
        using HttpRequest request = make(fixture, file);
        // The 10 second bound checked below is shorter than the server's 20 second delay and 30
        // second stall, so passing shows that the client's own limit ended the wait.
        var watch = System.Diagnostics.Stopwatch.StartNew();

        Finish(request.Send());

        Assert.True(request.Result == expected && (request.Error ?? "").Contains(errorPart, StringComparison.Ordinal), $"{what}: {request.Result} {request.Error}");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"{what}: took {watch.Elapsed}");
        Assert.False(File.Exists(file), what);
        Assert.Empty(Directory.GetFiles(temp.Root));
    }

    [Fact]
    public void The_caps_and_the_stall_time_have_finite_defaults()
    {
        using HttpRequest text = HttpRequest.Get(fixture.Url("/text.txt"));
        using HttpRequest download = HttpRequest.GetToFile(fixture.Url("/text.txt"), "f.bin");
        // A body kept in memory is capped at 32 << 20 = 33,554,432 bytes, a download to a file at
        // 1 << 30 = 1,073,741,824.
        Assert.Equal((32L << 20, 1L << 30, 30), (text.MaxBodyBytes, download.MaxBodyBytes, text.StallSeconds));
    }

    [Fact]
    public void A_download_that_cannot_be_stored_is_a_data_processing_error()
    {
        using var temp = new TempFolder();
        using HttpRequest request = HttpRequest.GetToFile(fixture.Url("/bytes.bin"), temp["no/such/folder/f.bin"]);
        Finish(request.Send());
        // The server did answer, so the code stays 200; only storing the body failed, as the
        // target's folder does not exist.
        Assert.Equal((HttpResult.DataProcessingError, 200L), (request.Result, request.ResponseCode));
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void Abort_ends_a_waiting_request_as_a_connection_error()
    {
        using HttpRequest request = HttpRequest.Get(fixture.Url("/slow.txt"));
        request.Send();
        Assert.Equal((HttpResult.InProgress, false, null), (request.Result, request.IsFinished, request.Error));
        request.Abort();
        Finish(request);
        Assert.Equal((HttpResult.ConnectionError, "Request aborted"), (request.Result, request.Error));
    }

    /// <summary>
    /// Separates IsFinished, which turns true while nothing steps the engine, from IsDone and
    /// Completed, which wait for a step.
    /// </summary>
    [Fact]
    public void The_transfer_finishes_off_the_main_thread_and_completes_on_it()
    {
        using HttpRequest request = HttpRequest.Get(fixture.Url("/text.txt"));
        int? completedOn = null;
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        request.Send();
        // Must not step the world: the point is that the transfer ends without it.
        while (!request.IsFinished)
        {
            Thread.Sleep(1);
        }
        Assert.False(request.IsDone);
        Assert.Null(completedOn);
        _world.StepUntil(() => request.IsDone);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
    }

    [Fact]
    public void A_routine_that_yields_the_request_resumes_on_the_main_thread_once_it_is_done()
    {
        var go = new GameObject("fetcher");
        var runner = go.AddComponent<RoutineHost>();
        HttpResult? seen = null;
        int? resumedOn = null;
        runner.StartRoutine(Fetch());
        _world.StepUntil(() => seen is not null);
        Assert.Equal(HttpResult.Success, seen);
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);

        System.Collections.IEnumerator Fetch()
        {
            using HttpRequest request = HttpRequest.Get(fixture.Url("/text.txt"));
            yield return request.Send();
            // Stored before seen, because the StepUntil above stops as soon as seen has a value.
            resumedOn = Environment.CurrentManagedThreadId;
            seen = request.Result;
        }
    }

    private string UrlFor(string path) => path switch
    {
        "refused" => fixture.RefusedUrl,
        "malformed" => "::not a url::",
        "" => "",
        _ => fixture.Url(path),
    };

    /// <summary>
    /// Steps the world on the calling thread until the request is done. Call it after Send, and
    /// before reading a final result.
    /// </summary>
    private void Finish(HttpRequest request) => _world.StepUntil(() => request.IsDone);

    /// <summary>
    /// Polls for up to 10 seconds without stepping the engine, for values that the transfer changes
    /// by itself.
    /// </summary>
    private static void SpinUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)), "the condition did not come true");
}

internal static class HttpRequestSetup
{
    /// <summary>
    /// Applies a setting and hands back the same request, so that a row of Hostile can configure
    /// one within a single expression.
    /// </summary>
    public static HttpRequest With(this HttpRequest request, Action<HttpRequest> set)
    {
        set(request);
        return request;
    }
}

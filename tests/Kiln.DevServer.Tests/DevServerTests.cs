/*
 * Exercises a small HTTP file server over real loopback connections: its start and stop, the files
 * and memory content it serves, the faults it can be told to play, and the log of requests it
 * keeps. The constructor fills a temporary folder and starts a server on it, and Dispose takes
 * both down again, so tests share no server state. A typical test sets a fault for a path, sends a
 * request through Get or Head, then checks both the answer the client saw and the record the
 * server kept. Faults must be set before the request they are meant to change.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Kiln.DevServer.Tests;

public sealed class DevServerTests : IDisposable
{
    /// <summary>
    /// Twenty bytes whose value tells their offset: 0-9 sit at 0 to 9 and a-j at 10 to 19. A wrong
    /// slice therefore shows at once which offsets were sent.
    /// </summary>
    private static readonly byte[] Payload = Encoding.ASCII.GetBytes("0123456789abcdefghij");

    /// <summary>
    /// A fresh GUID per instance keeps test cases from seeing each other's files and lets Dispose
    /// delete the whole folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kiln-devserver-tests", Guid.NewGuid().ToString("N"));
    private readonly DevServerHost _server;
    /// <summary>
    /// Redirects stay unfollowed so that a 302 can be inspected itself, and no proxy of the
    /// machine's settings gets between the client and the loopback server.
    /// </summary>
    private readonly HttpClient _client = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. The files are
    /// written before the server starts on their folder.
    /// </summary>
    public DevServerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "patch"));
        File.WriteAllBytes(Path.Combine(_root, "patch", "p.zip"), Payload);
        File.WriteAllText(Path.Combine(_root, "version.txt"), "1.0.0\n1.0.1");
        _server = new DevServerHost(_root);
        _server.Start();
    }

    public void Dispose()
    {
        // The server goes first, so it no longer serves from the folder when that is deleted.
        _server.Dispose();
        _client.Dispose();
        // The recursive delete removes symbolic links themselves and leaves their targets alone,
        // which matters for the test that links out of the folder.
        Directory.Delete(_root, true);
    }

    [Fact]
    public async Task A_port_bound_first_queues_requests_until_the_server_starts_on_it_and_closes_when_it_stops()
    {
        // Port 0 lets the system pick a free port; the number it chose is then read back from the
        // bound endpoint.
        var listening = LoopbackListener.Bind(0);
        int port = ((IPEndPoint)listening.LocalEndPoint!).Port;
        // A second bind of a held port has to fail. The Dispose only runs if it wrongly succeeds,
        // so that no listener is left behind.
        Assert.Throws<IOException>(() => LoopbackListener.Bind(port).Dispose());
        // Asked before there is a server: the request waits in the port's queue.
        var early = _client.GetStringAsync($"http://127.0.0.1:{port}/version.txt");
        // Gives an answer time to arrive if anything were already serving the port; without the
        // pause the next check would hold trivially.
        await Task.Delay(200);
        Assert.False(early.IsCompleted);

        using var late = new DevServerHost(_root);
        // The host takes over the socket already listening, so the request queued on it is
        // answered instead of lost.
        late.Start(listening);

        Assert.Equal(port, late.Port);
        Assert.Equal("1.0.0\n1.0.1", await early);
        late.Stop();
        await Assert.ThrowsAsync<HttpRequestException>(() => _client.GetStringAsync($"http://127.0.0.1:{port}/version.txt"));
        // The port is free again once the server has let go of it.
        LoopbackListener.Bind(port).Dispose();
    }

    [Fact]
    public async Task Starts_on_a_free_loopback_port_and_stops_so_the_port_no_longer_answers()
    {
        // Runs beside the fixture's server on the same folder, which shows that two hosts can
        // share content while each has its own port.
        using var other = new DevServerHost(_root);
        other.Start();
        Assert.NotEqual(0, other.Port);
        Assert.NotEqual(_server.Port, other.Port);
        Assert.Equal($"http://127.0.0.1:{other.Port}", other.BaseUrl);
        // Kept from before the stop, because Port falls back to 0 afterwards and the old address
        // is the one that must go silent.
        string url = other.UrlOf("version.txt");
        Assert.Equal("1.0.0\n1.0.1", await _client.GetStringAsync(url));

        other.Stop();
        Assert.Equal(0, other.Port);
        await Assert.ThrowsAsync<HttpRequestException>(() => _client.GetStringAsync(url));

        // A stopped host can be started again. Get asks for the address anew, so the test does not
        // depend on getting the same port back.
        other.Start();
        Assert.Equal(200, (int)Get("/version.txt", other).StatusCode);
    }

    [Fact]
    public void Start_and_stop_hand_none_of_the_hosts_work_to_the_callers_synchronization_context()
    {
        // A caller with a single-threaded context (a UI loop, a test runner) would deadlock or be moved to another thread.
        var caller = new RecordingContext();
        using var other = new DevServerHost(_root);

        caller.Run(() => other.Start());
        Assert.Equal(200, (int)Get("/version.txt", other).StatusCode);
        caller.Run(other.Stop);

        // Work posted to the caller's context during either call would be counted here, even if
        // the call itself had returned normally.
        Assert.Equal(0, caller.Posts);
    }

    [Fact]
    public void Serves_files_and_memory_content_and_records_every_request()
    {
        _server.Content.Put("/remote/config.json", "{\"a\":1}");
        Assert.Equal("{\"a\":1}", Text(Get("/remote/config.json")));
        Assert.Equal(HttpStatusCode.NotFound, Get("/missing.zip").StatusCode);

        // Paths are listed in the order of arrival, and a request that found nothing is logged
        // like one that was served.
        Assert.Equal(["/remote/config.json", "/missing.zip"], _server.Requests.Paths("GET"));
        RequestRecord missing = Assert.Single(_server.Requests.For("/missing.zip"));
        Assert.Equal((404, "not found", 9L), (missing.StatusCode, missing.Outcome, missing.BodyBytesSent));
        // A path nobody asked for gives an empty list, so callers need no null check.
        Assert.Empty(_server.Requests.For("/version.txt"));
    }

    [Theory]
    [InlineData("bytes=5-", false, 206, "56789abcdefghij", "bytes 5-19/20")]
    [InlineData("bytes=5-7", false, 206, "567", "bytes 5-7/20")]
    [InlineData("bytes=5-", true, 200, "0123456789abcdefghij", null)]
    [InlineData("bytes=20-", false, 416, "", "bytes */20")]
    [InlineData("bytes=x-", false, 200, "0123456789abcdefghij", null)]
    [InlineData("bytes=0-2147483647", false, 206, "0123456789abcdefghij", "bytes 0-19/20")]
    [InlineData("bytes=3-9223372036854775807", false, 206, "3456789abcdefghij", "bytes 3-19/20")]
    [InlineData("bytes=2147483648-", false, 416, "", "bytes */20")]
    public void Ranges_are_honoured_or_ignored_by_switch(string range, bool ignore, int status, string body, string? contentRange)
    {
        _server.Faults.Set("/patch/p.zip", new PathFault { IgnoreRange = ignore });
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.UrlOf("/patch/p.zip"));
        // Added without validation because the typed header would reject the malformed "bytes=x-"
        // before it was sent.
        request.Headers.TryAddWithoutValidation("Range", range);
        using HttpResponseMessage response = _client.Send(request);
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(body, Text(response));
        Assert.Equal(contentRange, response.Content.Headers.ContentRange?.ToString());
        // The log keeps the header as it was sent, also when the server ignored it or could not
        // parse it.
        Assert.Equal(range, _server.Requests.For("/patch/p.zip").Single().Range);
    }

    [Fact]
    public async Task Large_posts_are_logged_by_length_and_digest_and_short_ones_as_text()
    {
        // One byte over the limit, the smallest body whose text is no longer kept.
        byte[] large = new byte[RequestRecord.KeptBodyLength + 1];
        // The only byte that is not zero lies just past the kept length, so the digest has to
        // cover the entire body to match.
        large[^1] = 7;
        // Each post is awaited before the next, which fixes the log's order: records 0 to 2 are
        // the large ones and record 3 is the small one.
        for (int i = 0; i < 3; i++)
        {
            using var post = await _client.PostAsync(_server.UrlOf("/report"), new ByteArrayContent(large));
        }
        using var small = await _client.PostAsync(_server.UrlOf("/report"), new StringContent("x"));

        var records = _server.Requests.For("/report", "POST");
        Assert.All(records.Take(3), r => Assert.Equal((null, large.LongLength, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(large))), (r.PostedBody, r.PostedLength, r.PostedMd5)));
        Assert.Equal(("x", 1L), (records[3].PostedBody, records[3].PostedLength));
    }

    [Fact]
    public void A_link_leading_out_of_the_content_folder_is_not_served_and_one_inside_is()
    {
        // Lies directly in the temp folder, not under _root, so Dispose does not reach it and the
        // test deletes it itself.
        string outside = Path.Combine(Path.GetTempPath(), "kiln-devserver-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
            // Three cases: a file link leading out, a folder link leading out, and a link whose
            // target stays inside. Only the last may be served, so links as such are not refused.
            File.CreateSymbolicLink(Path.Combine(_root, "secret.txt"), Path.Combine(outside, "secret.txt"));
            Directory.CreateSymbolicLink(Path.Combine(_root, "away"), outside);
            File.CreateSymbolicLink(Path.Combine(_root, "same.txt"), Path.Combine(_root, "version.txt"));

            Assert.Equal(HttpStatusCode.NotFound, Get("/secret.txt").StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, Get("/away/secret.txt").StatusCode);
            using var inside = Get("/same.txt");
            Assert.Equal((HttpStatusCode.OK, "1.0.0\n1.0.1"), (inside.StatusCode, Text(inside)));
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void Head_reports_the_length_or_the_switched_one()
    {
        Assert.Equal(20, Head("/patch/p.zip").Content.Headers.ContentLength);
        _server.Faults.Set("/patch/p.zip", new PathFault { HeadLength = 7 });
        Assert.Equal(7, Head("/patch/p.zip").Content.Headers.ContentLength);
        // A length of -1 leaves the header out altogether, unlike an unset HeadLength, which
        // reports the true 20.
        _server.Faults.Set("/patch/p.zip", new PathFault { HeadLength = -1 });
        Assert.Null(Head("/patch/p.zip").Content.Headers.ContentLength);
        Assert.Equal(["/patch/p.zip", "/patch/p.zip", "/patch/p.zip"], _server.Requests.Paths("HEAD"));
    }

    [Fact]
    public void A_refused_get_after_a_good_head_drops_the_connection()
    {
        _server.Faults.Set("/patch/p.zip", new PathFault { RefuseGet = true });
        // The switch touches only GET, so a client that probes with HEAD first is led to expect a
        // good download.
        Assert.Equal(HttpStatusCode.OK, Head("/patch/p.zip").StatusCode);
        Assert.Throws<HttpRequestException>(() => Get("/patch/p.zip"));
        Assert.Equal("refused", _server.Requests.For("/patch/p.zip", "GET").Single().Outcome);
    }

    [Fact]
    public void A_body_cut_short_announces_the_full_length_and_ends_early()
    {
        _server.Faults.Set("/patch/p.zip", new PathFault { CutBodyAt = 8 });
        using HttpResponseMessage response = Get("/patch/p.zip", completeBody: false);
        // Only the headers have been read so far. With completeBody left true, Get itself would
        // throw while buffering the short body.
        Assert.Equal(20, response.Content.Headers.ContentLength);
        using Stream body = response.Content.ReadAsStream();
        var received = new MemoryStream();
        // ThrowsAny accepts types derived from IOException, which HttpClient may use for a body
        // that ends early. The bytes copied before the failure stay in the stream for the next
        // check.
        Assert.ThrowsAny<IOException>(() => body.CopyTo(received));
        Assert.Equal(Payload[..8], received.ToArray());
    }

    [Fact]
    public async Task A_body_without_length_is_sent_chunked()
    {
        _server.Faults.Set("/patch/p.zip", new PathFault { OmitContentLength = true });
        using HttpResponseMessage response = Get("/patch/p.zip", completeBody: false);
        // Checked before the body is read: once content is buffered, this property reports the
        // buffer's size instead of null.
        Assert.Null(response.Content.Headers.ContentLength);
        Assert.True(response.Headers.TransferEncodingChunked);
        Assert.Equal(Payload, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public void Status_switches_answer_head_and_get(int status)
    {
        // The file exists, so the status comes from the switch and not from a failed lookup.
        _server.Faults.Set("/version.txt", new PathFault { StatusCode = status });
        Assert.Equal(status, (int)Get("/version.txt").StatusCode);
        Assert.Equal(status, (int)Head("/version.txt").StatusCode);
    }

    [Fact]
    public async Task A_delay_past_the_client_time_out_makes_it_give_up()
    {
        _server.Faults.Set("/version.txt", new PathFault { Delay = TimeSpan.FromSeconds(30) });
        // Has a short time-out of its own, since the shared client would wait ten seconds.
        // HttpClient reports a time-out as TaskCanceledException, not as HttpRequestException.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(200) };
        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetStringAsync(_server.UrlOf("/version.txt")));
    }

    [Fact]
    public async Task A_held_answer_waits_for_its_task_and_then_comes_whole()
    {
        var gate = new TaskCompletionSource();
        _server.Faults.Set("/version.txt", new PathFault { Hold = _ => gate.Task });
        Task<string> answer = _client.GetStringAsync(_server.UrlOf("/version.txt"));
        // The request is logged on arrival, before its answer. Waiting for that makes the next
        // check meaningful: the answer is missing because it is held, not because the request is
        // still on its way.
        Assert.True(SpinWait.SpinUntil(() => _server.Requests.For("/version.txt").Count == 1, TimeSpan.FromSeconds(30)), "the request never arrived");

        Assert.False(answer.IsCompleted);
        Assert.Equal("pending", _server.Requests.For("/version.txt").Single().Outcome);
        gate.SetResult();

        Assert.Equal("1.0.0\n1.0.1", await answer);
    }

    [Fact]
    public async Task A_stalled_body_arrives_whole_after_the_stall()
    {
        _server.Faults.Set("/patch/p.zip", new PathFault { BodyStall = TimeSpan.FromMilliseconds(50) });
        Assert.Equal(Payload, await Get("/patch/p.zip").Content.ReadAsByteArrayAsync());
        // The outcome names the fault that was played, although the body arrived complete.
        Assert.Equal("stalled", _server.Requests.For("/patch/p.zip").Single().Outcome);
    }

    [Fact]
    public async Task A_dripping_body_comes_one_byte_at_a_time_after_a_pause_each()
    {
        _server.Content.Put("/drip.bin", new byte[] { 1, 2, 3, 4, 5 });
        _server.Faults.Set("/drip.bin", new PathFault { Drip = TimeSpan.FromMilliseconds(40) });
        // Started before the request, so the measured time covers all the pauses.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using HttpResponseMessage response = await _client.GetAsync(_server.UrlOf("/drip.bin"), HttpCompletionOption.ResponseHeadersRead);
        await using Stream body = await response.Content.ReadAsStreamAsync();
        var reads = new List<int>();
        byte[] buffer = new byte[16];
        int read;
        while ((read = await body.ReadAsync(buffer)) > 0)
        {
            reads.Add(read);
        }
        Assert.Equal(5, reads.Sum());
        // The buffer could take all five bytes at once, so several reads show that they were
        // spread out. Fewer than five are accepted because neighbouring bytes may be merged on the
        // way.
        Assert.True(reads.Count >= 3, "the bytes came in " + reads.Count + " reads");
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(5 * 40), "five pauses of 40 ms took " + clock.Elapsed);
        Assert.Equal("dripped", _server.Requests.For("/drip.bin").Single().Outcome);
    }

    [Fact]
    public void A_redirect_switch_answers_302_with_the_location()
    {
        // Nothing is stored under this path; the switch alone produces the answer.
        _server.Faults.Set("/old.txt", new PathFault { RedirectTo = "/version.txt" });
        using HttpResponseMessage response = Get("/old.txt");
        Assert.Equal(HttpStatusCode.Found, response.StatusCode);
        Assert.Equal("/version.txt", response.Headers.Location?.OriginalString);
    }

    [Fact]
    public async Task Posts_are_recorded_with_their_body_and_answered_from_content()
    {
        using var post = new StringContent("{\"errors\":[]}", Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        using HttpResponseMessage reply = await _client.PostAsync(_server.UrlOf("/report"), post);
        // A post to a path without content is answered with an empty JSON object; once content is
        // put there, that is the reply.
        Assert.Equal("{}", Text(reply));
        _server.Content.Put("/report", "{\"code\":0}");
        using var again = new StringContent("x");
        using HttpResponseMessage secondReply = await _client.PostAsync(_server.UrlOf("/report"), again);
        Assert.Equal("{\"code\":0}", Text(secondReply));
        Assert.Equal(["{\"errors\":[]}", "x"], _server.Requests.For("/report", "POST").Select(r => r.PostedBody));
    }

    [Fact]
    public void Fault_files_set_the_switches_by_path()
    {
        string file = Path.Combine(_root, "faults.json");
        File.WriteAllText(file, """{ "/a": { "statusCode": 404, "delayMs": 5 }, "/b": { "cutBodyAt": 3, "refuseGet": true, "bodyStallMs": 7, "dripMs": 9, "redirectTo": "/c" } }""");
        var table = new FaultTable();
        FaultFile.Load(file, table);
        // Compares the whole fault, so a switch the file does not mention must keep its default.
        // The times in the file are milliseconds.
        Assert.Equal(new PathFault { StatusCode = 404, Delay = TimeSpan.FromMilliseconds(5) }, table.For("/a"));
        Assert.Equal(new PathFault { CutBodyAt = 3, RefuseGet = true, BodyStall = TimeSpan.FromMilliseconds(7), Drip = TimeSpan.FromMilliseconds(9), RedirectTo = "/c" }, table.For("/b"));
        // "/c" appears only as a redirect target, which gives it no entry of its own.
        Assert.Null(table.For("/c"));
    }

    [Theory]
    [InlineData("/../outside.txt")]
    [InlineData("/patch/../../outside.txt")]
    [InlineData("/patch\\..\\..\\outside.txt")]
    public void Content_never_comes_from_outside_the_folder(string path)
    {
        // The file really exists one level above the content folder, so a null result means the
        // path was refused, not that nothing was there.
        File.WriteAllText(Path.Combine(_root, "..", "outside.txt"), "secret");
        try
        {
            // Asks the content directly, because a URL would have its ".." segments collapsed by
            // the client before the server saw them.
            Assert.Null(_server.Content.Read(path));
        }
        finally
        {
            File.Delete(Path.Combine(_root, "..", "outside.txt"));
        }
    }

    /// <summary>
    /// Sends to the fixture's server unless given another. An error status is returned, not thrown.
    /// With completeBody false it returns after the headers, leaving the caller to read the body
    /// and meet its faults.
    /// </summary>
    private HttpResponseMessage Get(string path, DevServerHost? server = null, bool completeBody = true)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, (server ?? _server).UrlOf(path));
        return _client.Send(request, completeBody ? HttpCompletionOption.ResponseContentRead : HttpCompletionOption.ResponseHeadersRead);
    }

    private HttpResponseMessage Head(string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, _server.UrlOf(path));
        return _client.Send(request);
    }

    /// <summary>
    /// Reads the body to its end as UTF-8 and closes the stream.
    /// </summary>
    private static string Text(HttpResponseMessage response)
    {
        using var reader = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8);
        return reader.ReadToEnd();
    }
}

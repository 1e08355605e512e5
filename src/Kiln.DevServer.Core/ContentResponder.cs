/*
 * Answers one HTTP request from stored content, bent by the fault switches set for its path.
 * HandleAsync logs the request, takes in a posted body, sits out the waiting switches and then
 * calls RespondAsync, where the first matching branch decides the answer. Branches note their
 * outcome on the shared record before body bytes are written, so a cancelled or broken transfer
 * can be noted over it in HandleAsync. The log's answered notice comes last, once the record holds
 * its final outcome.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Kiln.DevServer;

/// <summary>Answers one request from the content store, applying the path's fault switches.</summary>
internal sealed class ContentResponder(ContentStore content, FaultTable faults, RequestLog log, CancellationToken stopping)
{
    public async Task HandleAsync(HttpContext context)
    {
        HttpRequest request = context.Request;
        string path = request.Path.Value ?? "/";
        var record = new RequestRecord(request.Method, path, request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null);
        log.Add(record);
        // A path without switches gets a fresh PathFault, so nothing below has to test for null.
        PathFault fault = faults.For(path) ?? new PathFault();
        // Fires when the client goes away or the server stops, so a long delay, hold or drip does
        // not keep shutdown waiting.
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            // Comes before the delays and RespondAsync, so the posted body is on the record even
            // if the answer is then cancelled or switched.
            if (HttpMethods.IsPost(request.Method) || HttpMethods.IsPut(request.Method))
            {
                await record.ReadPostedAsync(request.Body, cancel.Token);
            }
            if (fault.Delay > TimeSpan.Zero)
            {
                await Task.Delay(fault.Delay, cancel.Token);
            }
            if (fault.Hold is { } hold)
            {
                await hold(cancel.Token);
            }
            await RespondAsync(context, path, fault, record, cancel.Token);
        }
        catch (OperationCanceledException)
        {
            // The status is whatever the response holds by now: cancelled during a delay, that is
            // still the default 200.
            record.Answer(context.Response.StatusCode, record.BodyBytesSent, "cancelled");
        }
        catch (IOException)
        {
            record.Answer(context.Response.StatusCode, record.BodyBytesSent, "connection lost");
        }
        log.RaiseAnswered(record);
    }

    private async Task RespondAsync(HttpContext context, string path, PathFault fault, RequestRecord record, CancellationToken cancel)
    {
        HttpRequest request = context.Request;
        HttpResponse response = context.Response;
        bool isHead = HttpMethods.IsHead(request.Method);
        bool isGet = HttpMethods.IsGet(request.Method);

        // Only GET is refused; a HEAD to the same path is still answered. Status 0 records that no
        // response was sent.
        if (isGet && fault.RefuseGet)
        {
            record.Answer(0, 0, "refused");
            context.Abort();
            return;
        }
        // Tested before the status switch, so a path with both set redirects.
        if (fault.RedirectTo is { } location)
        {
            response.Headers.Location = location;
            await SendTextAsync(response, StatusCodes.Status302Found, "moved", isHead, record, "redirected", cancel);
            return;
        }
        if (fault.StatusCode is int status)
        {
            await SendTextAsync(response, status, $"status {status}", isHead, record, "status switch", cancel);
            return;
        }
        // Read after any delay or hold, so content put in the meantime is what gets served.
        byte[]? bytes = content.Read(path);
        // A missing path is no 404 here, and the range, cut and pacing switches further down do
        // not apply.
        if (!isHead && !isGet)
        {
            // Posts (error reports and the like) get the content at their path as the reply, or "{}".
            response.ContentType = "application/json; charset=utf-8";
            await SendBodyAsync(response, bytes ?? "{}"u8.ToArray(), record, "posted", cancel);
            return;
        }
        if (bytes is null)
        {
            await SendTextAsync(response, StatusCodes.Status404NotFound, "not found", isHead, record, "not found", cancel);
            return;
        }

        response.ContentType = ContentTypeOf(path);
        if (!fault.IgnoreRange)
        {
            response.Headers.AcceptRanges = "bytes";
        }
        if (isHead)
        {
            // The switch replaces the true length: 5 announces 5 whatever the content, and a
            // negative value leaves the header out.
            long length = fault.HeadLength ?? bytes.LongLength;
            if (length >= 0)
            {
                response.ContentLength = length;
            }
            record.Answer(response.StatusCode, 0, fault.HeadLength is null ? "ok" : "head length switch");
            return;
        }

        int start = 0;
        int end = bytes.Length;
        // A missing, malformed or multiple range fails the parse, and the whole content goes out
        // with status 200.
        if (!fault.IgnoreRange && TryParseRange(request.Headers.Range.ToString(), bytes.Length, out int from, out int to))
        {
            if (from >= bytes.Length)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = $"bytes */{bytes.Length}";
                response.ContentLength = 0;
                record.Answer(response.StatusCode, 0, "range not satisfiable");
                return;
            }
            (start, end) = (from, to);
            response.StatusCode = StatusCodes.Status206PartialContent;
            // The end is exclusive here but inclusive in the header: "bytes=2-5" of 10 bytes gives
            // start 2, end 6, the header "bytes 2-5/10" and 4 bytes.
            response.Headers.ContentRange = $"bytes {start}-{end - 1}/{bytes.Length}";
        }
        var body = new ReadOnlyMemory<byte>(bytes, start, end - start);

        // The cut counts from the start of the selected range, not of the content. A cut at or
        // past the body's end has no effect, and a negative one sends no bytes.
        if (fault.CutBodyAt is long cutAt && cutAt < body.Length)
        {
            int cut = (int)Math.Max(cutAt, 0);
            response.ContentLength = body.Length;
            record.Answer(response.StatusCode, cut, "cut short");
            await response.Body.WriteAsync(body[..cut], cancel);
            await response.Body.FlushAsync(cancel);
            // Ending the handler with fewer bytes than announced makes the server close the
            // connection once what was written has gone out.
            return;
        }
        // With no length set, an HTTP/1.1 body goes out chunked and the client cannot know its
        // size in advance.
        if (!fault.OmitContentLength)
        {
            response.ContentLength = body.Length;
        }
        if (fault.Drip > TimeSpan.Zero)
        {
            record.Answer(response.StatusCode, body.Length, "dripped");
            // Sends the headers now, so the client sees the status before the first byte's delay.
            await response.StartAsync(cancel);
            for (int i = 0; i < body.Length; i++)
            {
                await Task.Delay(fault.Drip, cancel);
                await response.Body.WriteAsync(body.Slice(i, 1), cancel);
                await response.Body.FlushAsync(cancel);
            }
            return;
        }
        // A single byte has no two halves to pause between; 5 bytes go out as 2, the stall, then
        // 3.
        if (fault.BodyStall > TimeSpan.Zero && body.Length > 1)
        {
            int half = body.Length / 2;
            record.Answer(response.StatusCode, body.Length, "stalled");
            await response.Body.WriteAsync(body[..half], cancel);
            await response.Body.FlushAsync(cancel);
            await Task.Delay(fault.BodyStall, cancel);
            await response.Body.WriteAsync(body[half..], cancel);
            return;
        }
        record.Answer(response.StatusCode, body.Length, fault.OmitContentLength ? "no length" : "ok");
        await WriteInBlocksAsync(response, body, cancel);
    }

    /// <summary>
    /// Sends a body block by block, as a server streaming from disk does: written whole, a large body
    /// would be copied into the server's buffers before its headers left.
    /// </summary>
    private static async Task WriteInBlocksAsync(HttpResponse response, ReadOnlyMemory<byte> body, CancellationToken cancel)
    {
        const int block = 256 * 1024;
        for (int offset = 0; offset < body.Length; offset += block)
        {
            await response.Body.WriteAsync(body.Slice(offset, Math.Min(block, body.Length - offset)), cancel);
        }
    }

    private static async Task SendTextAsync(HttpResponse response, int status, string text, bool isHead, RequestRecord record, string outcome, CancellationToken cancel)
    {
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (isHead)
        {
            response.ContentLength = bytes.Length;
            record.Answer(status, 0, outcome);
            return;
        }
        await SendBodyAsync(response, bytes, record, outcome, cancel);
    }

    /// <summary>
    /// The caller sets status and content type first, because the first write sends the headers.
    /// </summary>
    private static async Task SendBodyAsync(HttpResponse response, byte[] bytes, RequestRecord record, string outcome, CancellationToken cancel)
    {
        response.ContentLength = bytes.Length;
        record.Answer(response.StatusCode, bytes.Length, outcome);
        await response.Body.WriteAsync(bytes, cancel);
    }

    /// <summary>One range "bytes=N-" or "bytes=N-M" (end exclusive in the result); anything else is no range.</summary>
    internal static bool TryParseRange(string header, int length, out int from, out int to)
    {
        // The results count only when true is returned: "bytes=5-2" fails after the start has been
        // set.
        from = 0;
        to = length;
        if (!header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase) || header.Contains(',', StringComparison.Ordinal))
        {
            return false;
        }
        string[] bounds = header[6..].Split('-');
        // The suffix form "bytes=-5" splits into an empty first bound, fails to parse and so
        // counts as no range.
        if (bounds.Length != 2 || !long.TryParse(bounds[0], out long first) || first < 0)
        {
            return false;
        }
        // Bounds beyond the content (up to the largest a 64-bit length allows) are cut to it, never overflow.
        from = (int)Math.Min(first, length);
        if (bounds[1].Length == 0)
        {
            return true;
        }
        if (!long.TryParse(bounds[1], out long last) || last < first)
        {
            return false;
        }
        // Comparing before adding 1 keeps the largest long from overflowing. With length 10, a
        // last of 3 gives 4 and a last of 50 gives 10.
        to = last >= length ? length : (int)(last + 1);
        return true;
    }

    private static string ContentTypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".json" or ".txt" or ".dis" or ".qn" => "text/plain; charset=utf-8",
        ".zip" => "application/zip",
        _ => "application/octet-stream",
    };
}

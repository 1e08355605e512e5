using System.Net;

namespace KilnEngine.Net;

/// <summary>
/// Requests whose body the caller reads block by block (ranged downloads): a HEAD for the length
/// and a GET, optionally ranged, answered once its headers are in. Both run synchronously on the
/// calling thread, bounded by their time-out, on the stack's client that does not follow redirects
/// (<see cref="HttpStack"/>), so what is read is what the server sent for this very URL.
/// </summary>
public static class StreamedHttp
{
    /// <summary>
    /// Sends a HEAD request and gives the announced length, or -1 when the answer carries none.
    /// Throws <see cref="HttpRequestException"/> when there is no answer within
    /// <paramref name="timeoutMs"/>, the URL is not http(s), or the status is 400 or above.
    /// </summary>
    public static long HeadLength(string url, int timeoutMs, bool http10 = false)
    {
        using StreamedResponse response = Send(HttpMethod.Head, url, -1, -1, timeoutMs, http10);
        return response.ContentLength;
    }

    /// <summary>
    /// Sends a GET and gives the response once its headers are in (within <paramref name="timeoutMs"/>, 30 s when it is 0 or less).
    /// With <paramref name="rangeFrom"/> 0 or more it asks for the bytes from there to
    /// <paramref name="rangeLast"/> (inclusive; -1 for the end). Throws
    /// <see cref="HttpRequestException"/> as <see cref="HeadLength"/> does.
    /// </summary>
    public static StreamedResponse Get(string url, long rangeFrom, long rangeLast, int timeoutMs, bool http10 = false) =>
        Send(HttpMethod.Get, url, rangeFrom, rangeLast, timeoutMs, http10);

    private static StreamedResponse Send(HttpMethod method, string url, long rangeFrom, long rangeLast, int timeoutMs, bool http10)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new HttpRequestException("Malformed URL: " + url);
        }
        var request = new HttpRequestMessage(method, uri);
        if (http10)
        {
            request.Version = HttpVersion.Version10;
            request.VersionPolicy = HttpVersionPolicy.RequestVersionExact;
            request.Headers.Connection.Add("Keep-Alive");
        }
        if (rangeFrom >= 0)
        {
            request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(rangeFrom, rangeLast >= 0 ? rangeLast : null);
        }
        // No time-out given still ends a request whose server stays silent, as every request of the engine does.
        using var timeout = new CancellationTokenSource(timeoutMs > 0 ? timeoutMs : HttpStack.StallSeconds * 1000);
        HttpResponseMessage response;
        try
        {
            response = HttpStack.Client(followRedirects: false).Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            request.Dispose();
            throw new HttpRequestException("The operation has timed out.");
        }
        catch
        {
            request.Dispose();
            throw;
        }
        int status = (int)response.StatusCode;
        if (status >= 400)
        {
            string reason = $"The remote server returned an error: ({status}) {response.ReasonPhrase}.";
            response.Dispose();
            request.Dispose();
            throw new HttpRequestException(reason, null, response.StatusCode);
        }
        return new StreamedResponse(request, response);
    }
}

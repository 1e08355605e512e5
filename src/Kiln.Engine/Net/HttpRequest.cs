using System.Net.Http.Headers;
using System.Text;

namespace KilnEngine.Net;

/// <summary>
/// One HTTP request: GET of text or bytes, HEAD, POST of a JSON body, or a GET written into a file.
/// <see cref="Send"/> starts the transfer on the thread pool. The transfer itself sets
/// <see cref="IsFinished"/> and the result, so a blocking poll on the main thread ends; the
/// completion (<see cref="AsyncOperation.IsDone"/>, <see cref="AsyncOperation.Completed"/>, and the
/// resume of a routine that yielded the request) follows on the main thread at its next frame.
/// </summary>
public sealed class HttpRequest : AsyncOperation, IDisposable
{
    private const int BufferSize = 64 * 1024;

    private static int s_inFlight;


    private readonly HttpMethod _method;
    private readonly HttpContent? _content;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _abort = new();
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private volatile bool _finished;
    private int _result;
    private long _responseCode;
    private long _received;
    private long _expected = -1;
    private string? _error;
    private byte[]? _bytes;
    private string? _text;
    private bool _sent;

    private HttpRequest(string url, HttpMethod method, HttpContent? content, string? downloadPath)
    {
        Url = url;
        _method = method;
        _content = content;
        DownloadPath = downloadPath;
    }

    /// <summary>A GET whose body is kept as bytes and text.</summary>
    public static HttpRequest Get(string url) => new(url, HttpMethod.Get, null, null);

    /// <summary>A HEAD request: only the status and the headers.</summary>
    public static HttpRequest Head(string url) => new(url, HttpMethod.Head, null, null);

    /// <summary>A POST of a JSON text (UTF-8, "application/json").</summary>
    public static HttpRequest PostJson(string url, string json) =>
        new(url, HttpMethod.Post, new StringContent(json, Encoding.UTF8, "application/json"), null);

    /// <summary>
    /// A GET whose body goes into <paramref name="path"/>. The file is replaced only by a transfer
    /// that succeeds; a failed or aborted one leaves no file behind and an existing one untouched.
    /// </summary>
    public static HttpRequest GetToFile(string url, string path) => new(url, HttpMethod.Get, null, path);

    public string Url { get; }

    /// <summary>Transfers sent and not yet finished, in the whole process: a loop on a manual clock waits for
    /// them between frames, so the frames a run takes do not depend on how fast the network answers.</summary>
    public static int InFlightCount => Volatile.Read(ref s_inFlight);

    /// <summary>
    /// Counts a transfer made outside this class (a ranged download whose body a worker reads) among those
    /// in flight, until the result is disposed.
    /// </summary>
    public static IDisposable TrackTransfer()
    {
        Interlocked.Increment(ref s_inFlight);
        return new TrackedTransfer();
    }

    public string Method => _method.Method;

    /// <summary>The file a download goes to, or null.</summary>
    public string? DownloadPath { get; }

    /// <summary>
    /// Time-out of the whole transfer in seconds; 0 or less sets none, though a server that sends nothing for
    /// <see cref="StallSeconds"/> still ends the request.
    /// </summary>
    public int Timeout { get; set; }

    /// <summary>Seconds without a byte (headers or body) after which the request ends as timed out; <see cref="HttpStack.StallSeconds"/> unless set.</summary>
    public int StallSeconds { get; set; } = HttpStack.StallSeconds;

    /// <summary>
    /// The most body bytes the request takes: a longer body (or a longer announced one) ends it with
    /// <see cref="HttpResult.DataProcessingError"/>. Unless set, <see cref="HttpStack.MaxBodyBytes"/> in memory and
    /// <see cref="HttpStack.MaxDownloadBytes"/> for a download; a patch download passes the size the patch announces.
    /// </summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes ?? (DownloadPath is null ? HttpStack.MaxBodyBytes : HttpStack.MaxDownloadBytes);
        set => _maxBodyBytes = value;
    }

    private long? _maxBodyBytes;

    /// <summary>Whether redirects are followed (on by default).</summary>
    public bool FollowRedirects { get; set; } = true;

    /// <summary>
    /// True once the transfer has ended, whatever the result; set by the transfer thread, so it can
    /// be polled while the main thread waits. Result, code, body and error are final from then on.
    /// </summary>
    public bool IsFinished => _finished;

    /// <summary>The fraction of the body received, as <see cref="DownloadProgress"/>.</summary>
    public override float Progress => DownloadProgress;

    public HttpResult Result => (HttpResult)Volatile.Read(ref _result);

    /// <summary>The HTTP status of the answer, 0 when none arrived.</summary>
    public long ResponseCode => Interlocked.Read(ref _responseCode);

    /// <summary>What went wrong, or null.</summary>
    public string? Error => _finished ? _error : null;

    /// <summary>The body bytes (empty for HEAD and downloads), or null before the end or after a connection error.</summary>
    public byte[]? Bytes => _finished ? _bytes : null;

    /// <summary>The body as text in its declared character set (UTF-8 by default).</summary>
    public string? Text => _finished ? _text : null;

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>The announced body length, or -1.</summary>
    public long ContentLength => Interlocked.Read(ref _expected);

    /// <summary>Fraction of the body received: 1 once done, 0 while the length is unknown.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_finished)
            {
                return 1f;
            }
            long expected = ContentLength;
            return expected > 0 ? Math.Clamp((float)DownloadedBytes / expected, 0f, 1f) : 0f;
        }
    }

    /// <summary>Adds a request header (for example "Range"); only before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (_sent)
        {
            throw new InvalidOperationException("the request has been sent already");
        }
        _headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>A response header by name (letter case ignored), or null.</summary>
    public string? GetResponseHeader(string name)
    {
        if (!_finished)
        {
            return null;
        }
        lock (_responseHeaders)
        {
            return _responseHeaders.GetValueOrDefault(name);
        }
    }

    /// <summary>Starts the transfer and gives the request back, to be yielded or polled.</summary>
    public HttpRequest Send()
    {
        if (_sent)
        {
            throw new InvalidOperationException("the request has been sent already");
        }
        _sent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(HttpResult.ConnectionError, "Malformed URL: " + Url, null);
            return this;
        }
        Interlocked.Increment(ref s_inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                await TransferAsync(uri).ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref s_inFlight);
            }
        });
        return this;
    }

    /// <summary>Ends a running transfer as a connection error ("Request aborted").</summary>
    public void Abort()
    {
        if (!_finished)
        {
            _abort.Cancel();
        }
    }

    public void Dispose()
    {
        Abort();
        _content?.Dispose();
    }

    private async Task TransferAsync(Uri uri)
    {
        using var timeout = Timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(Timeout)) : new CancellationTokenSource();
        using var stall = new CancellationTokenSource(StallTime);
        _stall = stall;
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, stall.Token, _abort.Token);
        try
        {
            using var request = new HttpRequestMessage(_method, uri) { Content = _content };
            foreach ((string name, string value) in _headers)
            {
                if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    request.Content?.Headers.TryAddWithoutValidation(name, value);
                }
            }
            HttpClient client = HttpStack.Client(FollowRedirects);
            using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            Interlocked.Exchange(ref _responseCode, (long)response.StatusCode);
            Interlocked.Exchange(ref _expected, response.Content.Headers.ContentLength ?? -1);
            KeepHeaders(response);
            byte[] body = await ReadBodyAsync(response, cancel.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            HttpResult result = status >= 400 ? HttpResult.ProtocolError : HttpResult.Success;
            string? error = status >= 400 ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}" : null;
            _text = Decode(body, response.Content.Headers.ContentType);
            Finish(result, error, body);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            Finish(HttpResult.ConnectionError, "Request aborted", null);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested || stall.IsCancellationRequested)
        {
            Finish(HttpResult.ConnectionError, "Request timeout", null);
        }
        catch (BodyStoreException e)
        {
            Finish(HttpResult.DataProcessingError, e.Message, null);
        }
        catch (HttpRequestException e)
        {
            Finish(HttpResult.ConnectionError, e.Message, null);
        }
        catch (IOException e)
        {
            Finish(HttpResult.ConnectionError, e.Message, null);
        }
        catch (OutOfMemoryException)
        {
            Finish(HttpResult.DataProcessingError, "The answer does not fit in memory", null);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong still ends the request, so no poll and no blocking fetch waits for ever.
            Finish(HttpResult.ConnectionError, e.Message, null);
        }
    }

    private TimeSpan StallTime => TimeSpan.FromSeconds(StallSeconds > 0 ? StallSeconds : HttpStack.StallSeconds);

    private CancellationTokenSource? _stall;

    private async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        if (_method == HttpMethod.Head)
        {
            return [];
        }
        if (response.Content.Headers.ContentLength is long announced && announced > MaxBodyBytes)
        {
            throw new BodyStoreException($"The answer announces {announced} bytes, more than the {MaxBodyBytes} bytes allowed");
        }
        await using Stream body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // An error page is kept as the body, never written over the file a download was meant for.
        if (DownloadPath is null || (int)response.StatusCode >= 400)
        {
            using var memory = new MemoryStream();
            await CopyAsync(body, memory, cancel).ConfigureAwait(false);
            return memory.ToArray();
        }
        await DownloadAsync(body, DownloadPath, cancel).ConfigureAwait(false);
        return [];
    }

    private async Task DownloadAsync(Stream body, string path, CancellationToken cancel)
    {
        string temp;
        FileStream file;
        try
        {
            temp = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".part");
            file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BodyStoreException("Cannot write the download file: " + e.Message);
        }
        bool kept = false;
        try
        {
            await using (file.ConfigureAwait(false))
            {
                await CopyAsync(body, file, cancel).ConfigureAwait(false);
            }
            try
            {
                File.Move(temp, path, true);
                kept = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new BodyStoreException("Cannot write the download file: " + e.Message);
            }
        }
        finally
        {
            if (!kept)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private async Task CopyAsync(Stream body, Stream target, CancellationToken cancel)
    {
        byte[] buffer = new byte[BufferSize];
        long limit = MaxBodyBytes;
        while (true)
        {
            _stall?.CancelAfter(StallTime);
            int read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read <= 0)
            {
                return;
            }
            if (Interlocked.Add(ref _received, read) > limit)
            {
                throw new BodyStoreException($"The answer is longer than the {limit} bytes allowed");
            }
            try
            {
                await target.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            }
            catch (IOException e)
            {
                throw new BodyStoreException((DownloadPath is null ? "Cannot keep the answer: " : "Cannot write the download file: ") + e.Message);
            }
        }
    }

    private void KeepHeaders(HttpResponseMessage response)
    {
        lock (_responseHeaders)
        {
            foreach (KeyValuePair<string, IEnumerable<string>> header in response.Headers.Concat(response.Content.Headers))
            {
                _responseHeaders[header.Key] = string.Join(", ", header.Value);
            }
        }
    }

    private static string Decode(byte[] body, MediaTypeHeaderValue? contentType)
    {
        Encoding encoding = Encoding.UTF8;
        if (contentType?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private void Finish(HttpResult result, string? error, byte[]? body)
    {
        _error = error;
        _bytes = body;
        Volatile.Write(ref _result, (int)result);
        _finished = true;
        Complete();
    }

    /// <summary>A failure of storing a received body, as opposed to one of the transfer.</summary>
    private sealed class BodyStoreException(string message) : Exception(message);

    private sealed class TrackedTransfer : IDisposable
    {
        private int _ended;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _ended, 1) == 0)
            {
                Interlocked.Decrement(ref s_inFlight);
            }
        }
    }
}

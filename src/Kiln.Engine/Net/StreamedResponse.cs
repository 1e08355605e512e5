namespace KilnEngine.Net;

/// <summary>
/// A response of <see cref="StreamedHttp"/> whose body is read block by block, each read bounded by
/// its own time-out. Disposing it from another thread ends a read that is waiting, which then fails.
/// </summary>
public sealed class StreamedResponse : IDisposable
{
    private readonly HttpRequestMessage _request;
    private readonly HttpResponseMessage _response;
    // Never disposed: a read on another thread may still be linking to it.
    private readonly CancellationTokenSource _closed = new();
    private Stream? _body;
    private int _disposed;

    internal StreamedResponse(HttpRequestMessage request, HttpResponseMessage response)
    {
        _request = request;
        _response = response;
    }

    /// <summary>The HTTP status (200, 206, ...).</summary>
    public int StatusCode => (int)_response.StatusCode;

    /// <summary>The announced body length, or -1 when none was sent.</summary>
    public long ContentLength => _response.Content.Headers.ContentLength ?? -1;

    /// <summary>
    /// Reads up to <paramref name="buffer"/>'s length of the body; 0 at its end. Throws
    /// <see cref="IOException"/> when no byte arrives within <paramref name="timeoutMs"/> (30 s when it is 0 or less), the
    /// connection breaks, or the response has been disposed.
    /// </summary>
    public int Read(byte[] buffer, int timeoutMs)
    {
        ObjectDisposedException.ThrowIf(_disposed != 0, this);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closed.Token);
        timeout.CancelAfter(timeoutMs > 0 ? timeoutMs : HttpStack.StallSeconds * 1000);
        try
        {
            _body ??= _response.Content.ReadAsStream(timeout.Token);
            return _body.ReadAsync(buffer, timeout.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException) when (_closed.IsCancellationRequested)
        {
            throw new IOException("The response was closed.");
        }
        catch (OperationCanceledException)
        {
            throw new IOException("The operation has timed out.");
        }
        catch (HttpRequestException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        _closed.Cancel();
        _body?.Dispose();
        _response.Dispose();
        _request.Dispose();
    }
}

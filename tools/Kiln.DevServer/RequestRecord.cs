namespace Kiln.DevServer;

/// <summary>
/// One request the server received. It is logged as soon as the request arrives; the answer's
/// status, body size and outcome are filled in before the answer goes out.
/// </summary>
public sealed class RequestRecord(string method, string path, string? range)
{
    private volatile string _outcome = "pending";
    private int _statusCode;
    private long _bodyBytesSent;

    public string Method { get; } = method;

    /// <summary>The request path, without the query.</summary>
    public string Path { get; } = path;

    /// <summary>The Range header as sent, or null.</summary>
    public string? Range { get; } = range;

    /// <summary>The body of a POST, as text.</summary>
    public string? PostedBody { get; internal set; }

    public int StatusCode => Volatile.Read(ref _statusCode);

    /// <summary>The body bytes the server sent (or set out to send).</summary>
    public long BodyBytesSent => Interlocked.Read(ref _bodyBytesSent);

    /// <summary>"pending" until answered; then "ok", "not found", "cut short", "refused", "status switch", ...</summary>
    public string Outcome => _outcome;

    public override string ToString() =>
        $"{Method} {Path}{(Range is null ? "" : " [" + Range + "]")} -> {StatusCode} {BodyBytesSent}B {Outcome}";

    internal void Answer(int statusCode, long bodyBytes, string outcome)
    {
        Volatile.Write(ref _statusCode, statusCode);
        Interlocked.Exchange(ref _bodyBytesSent, bodyBytes);
        _outcome = outcome;
    }
}

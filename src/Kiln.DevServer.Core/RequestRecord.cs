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

    /// <summary>Posted bodies up to this length are kept as text; longer ones only by length and digest.</summary>
    public const int KeptBodyLength = 64 * 1024;

    /// <summary>The body of a POST or PUT as text when it is at most <see cref="KeptBodyLength"/> bytes, else null.</summary>
    public string? PostedBody { get; private set; }

    /// <summary>The length of the posted body in bytes, -1 when nothing was posted.</summary>
    public long PostedLength { get; private set; } = -1;

    /// <summary>The MD5 of the posted body as lower-case hex, or null when nothing was posted.</summary>
    public string? PostedMd5 { get; private set; }

    /// <summary>Reads the posted body through, keeping its length, its digest and (when short) its text.</summary>
    internal async Task ReadPostedAsync(Stream body, CancellationToken cancel)
    {
        using var md5 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.MD5);
        var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        long length = 0;
        int read;
        while ((read = await body.ReadAsync(buffer, cancel)) > 0)
        {
            md5.AppendData(buffer, 0, read);
            if (length + read <= KeptBodyLength) kept.Write(buffer, 0, read);
            length += read;
        }
        PostedLength = length;
        PostedMd5 = Convert.ToHexStringLower(md5.GetHashAndReset());
        PostedBody = length <= KeptBodyLength ? System.Text.Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length) : null;
    }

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

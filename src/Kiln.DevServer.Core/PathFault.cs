namespace Kiln.DevServer;

/// <summary>
/// How the server misbehaves for one path. Every switch is off by default; several can be combined
/// (a delay happens first, then the status or the body switches apply).
/// </summary>
public sealed record PathFault
{
    /// <summary>Answer HEAD and GET with this status and a short text body instead of the content.</summary>
    public int? StatusCode { get; init; }

    /// <summary>Wait this long before answering (before the status line), for client time-outs.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>
    /// After the delay, wait until the task this gives ends before answering: a test holds an answer until its
    /// client has shown it goes on meanwhile (no time to guess). Not in the fault file.
    /// </summary>
    public Func<CancellationToken, Task>? Hold { get; init; }

    /// <summary>Send the whole content with 200 even when the request asks for a range.</summary>
    public bool IgnoreRange { get; init; }

    /// <summary>Announce the full length, send only this many body bytes, then drop the connection.</summary>
    public long? CutBodyAt { get; init; }

    /// <summary>Send the GET body without a Content-Length (chunked).</summary>
    public bool OmitContentLength { get; init; }

    /// <summary>Report this length to HEAD instead of the content's; a negative value sends no length.</summary>
    public long? HeadLength { get; init; }

    /// <summary>Answer HEAD normally but drop the connection of every GET.</summary>
    public bool RefuseGet { get; init; }

    /// <summary>Send half of the GET body, stall this long, then send the rest.</summary>
    public TimeSpan BodyStall { get; init; }

    /// <summary>Send the GET body one byte at a time, waiting this long before each byte (a server that drips).</summary>
    public TimeSpan Drip { get; init; }

    /// <summary>Answer with 302 and this location instead of the content.</summary>
    public string? RedirectTo { get; init; }
}

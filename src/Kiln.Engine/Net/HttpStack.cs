using System.Net;

namespace KilnEngine.Net;

/// <summary>
/// The one HTTP stack of the host: every request (the engine's <see cref="HttpRequest"/>, the ranged reads of
/// <see cref="StreamedHttp"/>, <see cref="UrlProbe"/>, the boot's size requests, the error reporter's posts) goes
/// through a client made here, with one set of handler settings (no proxy, no cookies, no decompression, pooled
/// connections renewed every two minutes) and the limits below.
/// </summary>
public static class HttpStack
{
    /// <summary>Seconds without a byte (headers or body) after which a transfer ends as timed out, whatever else is set.</summary>
    public const int StallSeconds = 30;

    /// <summary>What an answer held in memory may carry unless its request says otherwise: 32 MiB.</summary>
    public const long MaxBodyBytes = 32L << 20;

    /// <summary>What a download to a file may carry unless its request says otherwise: 1 GiB.</summary>
    public const long MaxDownloadBytes = 1L << 30;

    /// <summary>
    /// The slowest transfer a download keeps (<see cref="TransferFloor"/>; 1 KiB/s over 30 s unless set): a body
    /// that brings less ends as a read time-out. A process-wide setting, put back by the process-wide reset.
    /// </summary>
    public static TransferFloor Floor { get; set; } = TransferFloor.Default;

    /// <summary>The client that follows redirects, or the one that answers them as they are.</summary>
    public static HttpClient Client(bool followRedirects) => followRedirects ? Clients.Following : Clients.Direct;

    internal static void ResetForTests() => Floor = TransferFloor.Default;

    /// <summary>Made by the first request, not by the first look at the stack: a process that sends none loads no HTTP code.</summary>
    private static class Clients
    {
        public static readonly HttpClient Following = Create(true);
        public static readonly HttpClient Direct = Create(false);

        private static HttpClient Create(bool followRedirects) => new(new SocketsHttpHandler
        {
            AllowAutoRedirect = followRedirects,
            // What is read is what the server sent for this very address: no proxy in between, nothing decoded.
            UseProxy = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            // Each request bounds itself (its time-out, the stall rule); the client adds no limit of its own.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }
}

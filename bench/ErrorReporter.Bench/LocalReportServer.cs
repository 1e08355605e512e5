/*
 * Gives the benchmark a loopback HTTP endpoint to post batches to. The constructor returns only
 * once the listener runs, so Url is usable at once, and request threads share only the post
 * counter with the reader.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace ErrorReporterBench;

/// <summary>A report server on 127.0.0.1 that accepts every batch and counts them.</summary>
internal sealed class LocalReportServer : IDisposable
{
    private readonly WebApplication _app;
    private int _posts;

    public LocalReportServer()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start.
        builder.WebHost.ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(async context =>
        {
            // Requests can overlap, so a plain increment could lose counts.
            Interlocked.Increment(ref _posts);
            await context.Response.WriteAsync("""{"code":"0","msg":"ok"}""");
        });
        _app.StartAsync().GetAwaiter().GetResult();
        Url = new Uri(_app.Urls.First()) + "kiln/message";
    }

    public string Url { get; }

    public int Posts => Volatile.Read(ref _posts);

    public void Dispose() => _app.StopAsync().GetAwaiter().GetResult();
}

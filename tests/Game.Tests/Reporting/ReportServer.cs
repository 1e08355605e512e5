/*
 * Runs an in-process web host on a free loopback port, so the code under test talks real HTTP. The
 * constructor returns only once the host listens and Url is set; a test then queues replies with
 * Answer, and HandleAsync stores each post and picks its reply. Requests can overlap, hence the
 * concurrent queues shared between test and handler.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Reporting;

/// <summary>
/// A report server on 127.0.0.1: it records every post (content type and body) and answers with the replies
/// queued for it, in order, then with the default reply. A reply may stall for a while before it answers.
/// </summary>
public sealed class ReportServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<Reply> _replies = new();
    private readonly CancellationTokenSource _stopping = new();

    public ReportServer()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, which is known only after StartAsync.
        builder.WebHost.ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(HandleAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        // Uri writes a bare host and port with a closing slash, so the path can be appended
        // directly.
        Url = new Uri(_app.Urls.First()) + "kiln/message";
    }

    public string Url { get; }

    public Reply Default { get; set; } = new(200, """{"code":"0","msg":"ok"}""");

    public ConcurrentQueue<(string? ContentType, string Body)> Posts { get; } = new();

    public void Answer(params Reply[] replies)
    {
        foreach (Reply reply in replies)
        {
            _replies.Enqueue(reply);
        }
    }

    public void Dispose()
    {
        // Cancelling comes first: a graceful stop waits for running requests, and a stalled one
        // would hold it up.
        _stopping.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        // Recorded before any stall, so a test sees the post even if the client gives up waiting.
        Posts.Enqueue((context.Request.ContentType, await reader.ReadToEndAsync()));
        Reply reply = _replies.TryDequeue(out Reply? next) ? next : Default;
        if (reply.Stall > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(reply.Stall, _stopping.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        context.Response.StatusCode = reply.Status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(reply.Body);
    }

    public sealed record Reply(int Status, string Body, TimeSpan Stall = default);
}

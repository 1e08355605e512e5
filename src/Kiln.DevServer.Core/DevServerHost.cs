using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kiln.DevServer;

/// <summary>
/// The local remote side of hot update: serves a content folder over HTTP on 127.0.0.1, with fault
/// switches per path, and records every request. Start it from a test or through the executable.
/// </summary>
public sealed class DevServerHost : IDisposable
{
    private CancellationTokenSource? _stopping;
    private WebApplication? _app;
    private Socket? _listening;

    /// <param name="contentRoot">The folder to serve; null serves only what is put into <see cref="Content"/>.</param>
    public DevServerHost(string? contentRoot = null) => Content = new ContentStore(contentRoot);

    public ContentStore Content { get; }

    public FaultTable Faults { get; } = new();

    public RequestLog Requests { get; } = new();

    /// <summary>The port bound by <see cref="Start"/>, 0 before.</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:{port}", without a trailing "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The URL of a served path ("/a/b.txt" or "a/b.txt").</summary>
    public string UrlOf(string path) => BaseUrl + "/" + path.TrimStart('/');

    /// <summary>Binds 127.0.0.1 on <paramref name="port"/> (0 picks a free one) and starts serving.</summary>
    public void Start(int port = 0)
    {
        if (_app is not null)
        {
            throw new InvalidOperationException("the server is already running");
        }
        WebApplication app = Build(o => o.Listen(IPAddress.Loopback, port));
        RunToEnd(() => app.StartAsync());
        Port = new Uri(app.Urls.First()).Port;
        _app = app;
    }

    /// <summary>
    /// Starts serving on <paramref name="listening"/>, a socket already bound and listening (from
    /// <see cref="LoopbackListener.Bind"/>), which the server closes when it stops. Binding first lets
    /// a program know the port, and let connections queue on it, before the server is built.
    /// </summary>
    public void Start(Socket listening)
    {
        ArgumentNullException.ThrowIfNull(listening);
        if (_app is not null)
        {
            throw new InvalidOperationException("the server is already running");
        }
        int port = ((IPEndPoint)listening.LocalEndPoint!).Port;
        // The web host listens on the handle without owning it: the socket is closed here once the host stops.
        WebApplication app = Build(o => o.ListenHandle((ulong)listening.SafeHandle.DangerousGetHandle()));
        RunToEnd(() => app.StartAsync());
        Port = port;
        _app = app;
        _listening = listening;
    }

    /// <summary>Stops serving; requests still waiting on a delay are cut off.</summary>
    public void Stop()
    {
        WebApplication? app = _app;
        _app = null;
        if (app is null)
        {
            return;
        }
        _stopping?.Cancel();
        Stop(app);
        _listening?.Dispose();
        _listening = null;
        _stopping?.Dispose();
        _stopping = null;
        Port = 0;
    }

    private static void Stop(WebApplication? app)
    {
        if (app is null)
        {
            return;
        }
        RunToEnd(() => app.StopAsync());
        RunToEnd(() => app.DisposeAsync().AsTask());
    }

    private WebApplication Build(Action<KestrelServerOptions> listen)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.ConfigureKestrel(o =>
        {
            listen(o);
            o.AddServerHeader = false;
        });
        WebApplication app = builder.Build();
        _stopping = new CancellationTokenSource();
        var responder = new ContentResponder(Content, Faults, Requests, _stopping.Token);
        app.Run(responder.HandleAsync);
        return app;
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Waits for the web host's start or stop on the thread pool. Called on the caller's thread, some of its awaits
    /// would resume through the caller's synchronization context: a single-threaded one would deadlock, a test
    /// runner's would carry the test on to another thread.
    /// </summary>
    private static void RunToEnd(Func<Task> operation) => Task.Run(operation).GetAwaiter().GetResult();
}

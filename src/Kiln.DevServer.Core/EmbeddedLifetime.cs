using Microsoft.Extensions.Hosting;

namespace Kiln.DevServer;

/// <summary>
/// The web host's lifetime: it takes none of the process's signals. The server runs inside another program (the
/// player, a test, the executable), and Ctrl+C and SIGTERM belong to that program; the host's own console lifetime
/// would catch them and stop only the server, leaving the program running.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

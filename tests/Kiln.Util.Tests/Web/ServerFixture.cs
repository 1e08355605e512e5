using Kiln.DevServer;

namespace Kiln.Util.Tests.Web;

/// <summary>
/// One dev server for a test class, with a few fixed paths, and a loopback URL where nothing
/// listens. Tests set and clear their own fault switches.
/// </summary>
public sealed class ServerFixture : IDisposable
{
    public ServerFixture()
    {
        using (var probe = new DevServerHost())
        {
            probe.Start();
            RefusedUrl = probe.UrlOf("/nothing-listens-here");
        }
        Server = new DevServerHost();
        Server.Content.Put("/text.txt", "远端 remote text");
        Server.Content.Put("/bytes.bin", [0, 1, 2, 254, 255]);
        Server.Content.Put("/slow.txt", "slow");
        Server.Faults.Set("/slow.txt", new PathFault { Delay = TimeSpan.FromSeconds(20) });
        Server.Faults.Set("/error.txt", new PathFault { StatusCode = 500 });
        Server.Content.Put("/cut.bin", new byte[4096]);
        Server.Faults.Set("/cut.bin", new PathFault { CutBodyAt = 100 });
        Server.Content.Put("/stall.bin", new byte[1000]);
        Server.Faults.Set("/stall.bin", new PathFault { BodyStall = TimeSpan.FromSeconds(30) });
        Server.Faults.Set("/moved.txt", new PathFault { RedirectTo = "/text.txt" });
        Server.Start();
    }

    public DevServerHost Server { get; }

    /// <summary>A URL on a loopback port that was free a moment ago: connecting is refused.</summary>
    public string RefusedUrl { get; }

    public string Url(string path) => Server.UrlOf(path);

    public void Dispose() => Server.Dispose();
}

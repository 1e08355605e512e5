using HotUpdate;
using KilnEngine;

namespace Kiln.Player.Content;

/// <summary>
/// The boot's remote side for one run of the player. By default the sample's remote folder ("Remote/" beside the
/// packed folder) is served in-process on a free 127.0.0.1 port (the packed one when it is free), its texts naming the packed client
/// configuration's server are pointed at that port, and so is the client configuration's "remote_url" for the
/// run. <c>--remote URL</c> points "remote_url" at another remote configuration; <c>--offline</c> serves nothing
/// and gives the boot no remote configuration address.
/// </summary>
internal sealed class LocalRemoteSide : IDisposable
{
    public const string FolderName = "Remote";

    // Held as its interface: a run that serves nothing never loads the server or the HTTP stack behind it.
    private readonly IDisposable? _server;

    private LocalRemoteSide(IDisposable? server) => _server = server;

    /// <summary>No remote side, for a run that starts no boot.</summary>
    public static LocalRemoteSide None() => new(null);

    /// <summary>Sets up the remote side the options ask for; the client configuration's lookups see it from now on.</summary>
    public static LocalRemoteSide Start(PlayerOptions options, string packedFolder)
    {
        if (options.Offline)
        {
            // No address at all, as a phone without network reaches none: a server another program runs on the
            // packed address must not make this run online.
            HotUpdateConfig.Instance.CustomCfgProcesser = (key, value, isClient) => isClient && key == "remote_url" ? new System.Text.Json.Nodes.JsonArray() : value;
            Log.Info("kiln-player: offline, no remote side");
            return new LocalRemoteSide(null);
        }
        if (options.RemoteUrl != null)
        {
            PointRemoteUrlAt(options.RemoteUrl);
            Log.Info($"kiln-player: remote configuration {options.RemoteUrl}");
            return new LocalRemoteSide(null);
        }
        string folder = Path.Combine(Path.GetDirectoryName(packedFolder)!, FolderName);
        if (!Directory.Exists(folder))
        {
            Log.Warning($"kiln-player: no remote side to serve ({folder} is missing)");
            return new LocalRemoteSide(null);
        }
        return new LocalRemoteSide(ServedRemoteSide.Start(folder, packedFolder));
    }

    public void Dispose() => _server?.Dispose();

    internal static void PointRemoteUrlAt(string url) =>
        HotUpdateConfig.Instance.CustomCfgProcesser = (key, value, isClient) => isClient && key == "remote_url" ? url : value;

    /// <summary>Points "remote_url" at an address known once <paramref name="url"/> has its value (null: left as packed).</summary>
    internal static void PointRemoteUrlAt(Lazy<string?> url) =>
        HotUpdateConfig.Instance.CustomCfgProcesser = (key, value, isClient) => isClient && key == "remote_url" && url.Value is { } bound ? bound : value;
}

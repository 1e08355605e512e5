using System.Text.Json;
using HotUpdate;
using Kiln.DevServer;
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

    private static readonly string[] TextExtensions = [".dis", ".json", ".txt"];

    private readonly DevServerHost? _server;

    private LocalRemoteSide(DevServerHost? server) => _server = server;

    /// <summary>The base URL of the in-process server, null when none runs.</summary>
    public string? BaseUrl => _server?.BaseUrl;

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
        Uri? packedUrl = PackedRemoteUrl(packedFolder);
        var server = new DevServerHost(folder);
        StartOnPackedPort(server, packedUrl);
        if (packedUrl != null)
        {
            string packedServer = packedUrl.GetLeftPart(UriPartial.Authority);
            PointTextsAt(server, folder, packedServer);
            PointRemoteUrlAt(server.BaseUrl + packedUrl.PathAndQuery);
        }
        server.Requests.Answered += record => Log.Info($"kiln-player: remote side: {record}");
        Log.Info($"kiln-player: remote side {folder} on {server.BaseUrl}");
        return new LocalRemoteSide(server);
    }

    public void Dispose() => _server?.Dispose();

    /// <summary>
    /// Binds the port the packed configuration names when it is free, so the URLs the boot records (its hotfix
    /// record) stay the same from one run to the next; any free port otherwise.
    /// </summary>
    private static void StartOnPackedPort(DevServerHost server, Uri? packedUrl)
    {
        if (packedUrl is { IsLoopback: true, IsDefaultPort: false })
        {
            try
            {
                server.Start(packedUrl.Port);
                return;
            }
            catch (IOException)
            {
                // Taken (another player, a standalone server): the run gets a port of its own.
            }
        }
        server.Start();
    }

    private static void PointRemoteUrlAt(string url) =>
        HotUpdateConfig.Instance.CustomCfgProcesser = (key, value, isClient) => isClient && key == "remote_url" ? url : value;

    /// <summary>The packed client configuration's first remote configuration URL, when it names one.</summary>
    private static Uri? PackedRemoteUrl(string packedFolder)
    {
        string file = Path.Combine(packedFolder, "client.json");
        if (!File.Exists(file))
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            if (!document.RootElement.TryGetProperty("remote_url", out JsonElement url))
            {
                return null;
            }
            string? text = url.ValueKind switch
            {
                JsonValueKind.String => url.GetString(),
                JsonValueKind.Array when url.GetArrayLength() > 0 && url[0].ValueKind == JsonValueKind.String => url[0].GetString(),
                _ => null,
            };
            return Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) ? uri : null;
        }
        catch (JsonException)
        {
            // The boot reports a client configuration it cannot read; the run then has nothing to point.
            return null;
        }
    }

    /// <summary>Serves the remote texts with every mention of the packed server replaced by this one.</summary>
    private static void PointTextsAt(DevServerHost server, string folder, string packedServer)
    {
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            if (!TextExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
            {
                continue;
            }
            string text = File.ReadAllText(file);
            if (text.Contains(packedServer, StringComparison.Ordinal))
            {
                string path = "/" + Path.GetRelativePath(folder, file).Replace('\\', '/');
                server.Content.Put(path, text.Replace(packedServer, server.BaseUrl, StringComparison.Ordinal));
            }
        }
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Kiln.DevServer;
using KilnEngine;

namespace Kiln.Player.Content;

/// <summary>
/// Serves the sample's remote folder in-process on 127.0.0.1, its texts and the client configuration's
/// "remote_url" pointed at the port actually bound.
/// </summary>
internal static class ServedRemoteSide
{
    private static readonly string[] TextExtensions = [".dis", ".json", ".txt"];

    /// <summary>
    /// The server, logging each request it answers; disposing it stops it. Nothing of it is done on the calling
    /// thread: its port is bound on another (the process's first socket costs the socket layer's set-up, more
    /// than a frame), and the boot's first look at its remote address waits for that; the web host is built and
    /// started after the first frame (<see cref="BackgroundServer"/>), and the boot's first request waits for it.
    /// </summary>
    public static IDisposable Start(string folder, string packedFolder)
    {
        Uri? packedUrl = PackedRemoteUrl(packedFolder);
        Task<Socket> binding = Task.Run(() =>
        {
            Socket socket = BindPackedPort(packedUrl);
            Log.Info($"kiln-player: remote side {folder} on {BaseUrl(socket)}");
            return socket;
        });
        if (packedUrl != null)
        {
            LocalRemoteSide.PointRemoteUrlAt(new Lazy<string?>(() => binding.Wait(Timeout.Infinite) && binding.IsCompletedSuccessfully ? BaseUrl(binding.Result) + packedUrl.PathAndQuery : null));
        }
        return new BackgroundServer(binding, listening =>
        {
            var server = new DevServerHost(folder);
            server.Requests.Answered += record => Log.Info($"kiln-player: remote side: {record}");
            if (packedUrl != null)
            {
                // Before the server answers anything.
                PointTextsAt(server, folder, packedUrl.GetLeftPart(UriPartial.Authority), BaseUrl(listening));
            }
            try
            {
                server.Start(listening);
            }
            catch
            {
                listening.Dispose();
                throw;
            }
            return server;
        });
    }

    private static string BaseUrl(Socket listening) => $"http://127.0.0.1:{((IPEndPoint)listening.LocalEndPoint!).Port}";

    /// <summary>
    /// Binds the port the packed configuration names when it is free, so the URLs the boot records (its hotfix
    /// record) stay the same from one run to the next; any free port otherwise.
    /// </summary>
    private static Socket BindPackedPort(Uri? packedUrl)
    {
        if (packedUrl is { IsLoopback: true, IsDefaultPort: false })
        {
            try
            {
                return LoopbackListener.Bind(packedUrl.Port);
            }
            catch (IOException)
            {
                // Taken (another player, a standalone server): the run gets a port of its own.
            }
        }
        return LoopbackListener.Bind(0);
    }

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
    private static void PointTextsAt(DevServerHost server, string folder, string packedServer, string baseUrl)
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
                server.Content.Put(path, text.Replace(packedServer, baseUrl, StringComparison.Ordinal));
            }
        }
    }
}

using System.Net;
using System.Net.Sockets;

namespace Kiln.DevServer;

/// <summary>
/// A listening socket on 127.0.0.1, for <see cref="DevServerHost.Start(Socket)"/>. It touches nothing of the web
/// host, so a program can bind its port at once and build the server later, on another thread.
/// </summary>
public static class LoopbackListener
{
    /// <summary>Binds <paramref name="port"/> (0 picks a free one) and listens; a port that is taken is an <see cref="IOException"/>.</summary>
    public static Socket Bind(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen(512);
            return socket;
        }
        catch (SocketException e)
        {
            socket.Dispose();
            throw new IOException($"127.0.0.1:{port} cannot be bound: {e.Message}", e);
        }
    }
}

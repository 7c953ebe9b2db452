using System.Net.Sockets;

namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>A client socket and the socket the proxy opened to the target for it.</summary>
public sealed class TcpLinkSockets : ILinkSockets
{
    private readonly Socket client;
    private readonly Socket target;
    private int closed;

    public TcpLinkSockets(Socket client, Socket target)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(target);
        this.client = client;
        this.target = target;
        Client = new NetworkStream(client, ownsSocket: false);
        Target = new NetworkStream(target, ownsSocket: false);
    }

    public Stream Client { get; }

    public Stream Target { get; }

    public void Close(bool reset)
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
            return;
        CloseSocket(client, reset);
        CloseSocket(target, reset);
    }

    /// <summary>Closes <paramref name="socket"/>; with <paramref name="reset"/> by a TCP reset instead of an orderly end.</summary>
    public static void CloseSocket(Socket socket, bool reset)
    {
        ArgumentNullException.ThrowIfNull(socket);
        try
        {
            if (reset)
                socket.LingerState = new LingerOption(true, 0);
            else
                socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone; closing below is all there is left to do.
        }

        socket.Close();
    }
}

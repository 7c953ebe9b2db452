using System.Net;
using Microsoft.AspNetCore.Connections;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// The door before HTTP: every socket the server accepts is counted overall, per address and per network prefix,
/// and a prefix may open only so many a second. A socket past any of these is closed at once, before a byte of it is
/// read, so that sockets which never send anything cannot pile up and use the process's file descriptors.
/// </summary>
internal sealed class SocketAdmission(ConnectionGate gate, RefusalCounter refusals)
{
    /// <summary>The sockets counted now.</summary>
    public ConnectionGate Gate => gate;

    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.IPv6None;
        var refusal = gate.TryEnter(address);
        if (refusal != GateRefusal.None)
        {
            refusals.Note(refusal.ToString(), gate.PrefixOf(address).ToString());
            // Returning without running the connection makes Kestrel close it.
            return;
        }
        TransportSettings.OnAccepted(connection);
        var tap = new SocketTap(connection.Transport, connection.ConnectionClosed);
        connection.Transport = tap;
        connection.Items[SocketTap.Key] = tap;
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            gate.Release(address);
        }
    }
}

using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Quorvalen.Rooms.SignalR;

/// <summary>SignalR's own lifetime manager, which also hands each connection's context to the hub's
/// (<see cref="RoomHubConnections"/>) for its keep-alive: the hub sees only the caller's view of it.</summary>
internal sealed class RoomHubLifetimeManager(ILogger<DefaultHubLifetimeManager<RoomHub>> logger) : DefaultHubLifetimeManager<RoomHub>(logger)
{
    internal const string ConnectionKey = "room.connection";

    public override Task OnConnectedAsync(HubConnectionContext connection)
    {
        connection.Items[ConnectionKey] = connection;
        return base.OnConnectedAsync(connection);
    }
}

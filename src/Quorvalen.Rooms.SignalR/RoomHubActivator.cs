using Microsoft.AspNetCore.SignalR;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// Makes the hub for each call without a scoped service: SignalR's own activator is registered per scope, and
/// resolving it fills a fresh table of the call's scope on every message (a tenth of what the server allocated
/// under load). The hub holds nothing of its own between calls.
/// </summary>
internal sealed class RoomHubActivator(RoomHubConnections connections) : IHubActivator<RoomHub>
{
    public RoomHub Create() => new(connections);

    public void Release(RoomHub hub)
    {
    }
}

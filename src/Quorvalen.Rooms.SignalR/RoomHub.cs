using Microsoft.AspNetCore.SignalR;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>The SignalR face of the room service: it only hands what arrives to the connection's handler.</summary>
public sealed class RoomHub(RoomHubConnections connections) : Hub<IRoomHubClient>, IRoomHubServer
{
    /// <inheritdoc/>
    public override Task OnConnectedAsync()
    {
        connections.Open(Context);
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public void Hello(HelloRequest request)
    {
        using var sends = DeferredSends.Begin();
        connections.Get(Context)?.Hello(request);
    }

    /// <inheritdoc/>
    public void Submit(ClientBatch batch)
    {
        // What this message makes the server send goes out from here once it is handled.
        using var sends = DeferredSends.Begin();
        connections.Get(Context)?.Submit(batch);
    }

    /// <inheritdoc/>
    public override Task OnDisconnectedAsync(Exception? exception)
    {
        connections.Drop(Context, exception);
        return Task.CompletedTask;
    }
}

using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.InMemory;

/// <summary>Joins a client straight to a connection handler of a service in the same process.</summary>
internal sealed class InMemoryUplink(Func<RoomService> service, Func<bool>? unreachable = null) : IRoomUplink, IServerMessageSink
{
    /// <summary>An uplink to the one service <paramref name="service"/>.</summary>
    public InMemoryUplink(RoomService service)
        : this(() => service)
    {
    }

    private RoomConnectionHandler? handler;
    private IUplinkReceiver? receiver;

    public bool SendsInline => true;

    public Task OpenAsync(string version, IUplinkReceiver receiver)
    {
        if (unreachable?.Invoke() == true)
            throw new IOException("nothing answers at the in-memory service");
        this.receiver = receiver;
        handler = service().Open(this);
        handler.Hello(new HelloRequest { Version = version });
        return Task.CompletedTask;
    }

    public Task SendAsync(ClientBatch batch)
    {
        handler?.Submit(batch);
        return Task.CompletedTask;
    }

    public Task CloseAsync()
    {
        handler?.Dropped();
        return Task.CompletedTask;
    }

    public void Deliver(ServerMessage message) => receiver?.OnMessage(message);

    public void Terminate() => receiver?.OnClosed(RoomDisconnectCause.ConnectionLost);

    // The server's side is gone: the service takes the player out of its room, and the client hears the line go dead.
    internal void Drop()
    {
        if (handler is not { } open)
            return;
        handler = null;
        open.Dropped();
        receiver?.OnClosed(RoomDisconnectCause.ConnectionLost);
    }

    public ValueTask DisposeAsync()
    {
        handler?.Dropped();
        return ValueTask.CompletedTask;
    }
}

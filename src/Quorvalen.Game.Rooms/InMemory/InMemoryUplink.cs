using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.InMemory;

/// <summary>Joins a client straight to a connection handler of a service in the same process.</summary>
internal sealed class InMemoryUplink(Func<RoomService> service) : IRoomUplink, IServerMessageSink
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

    /// <summary>Ends the line as a lost network would: the service sees the connection drop, the client its end.</summary>
    public void Cut()
    {
        var h = handler;
        handler = null;
        h?.Dropped();
        receiver?.OnClosed(RoomDisconnectCause.ConnectionLost);
    }

    public ValueTask DisposeAsync()
    {
        handler?.Dropped();
        return ValueTask.CompletedTask;
    }
}

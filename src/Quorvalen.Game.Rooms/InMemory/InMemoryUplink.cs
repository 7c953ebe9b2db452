using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.InMemory;

/// <summary>Joins a client straight to a connection handler of a service in the same process.</summary>
internal sealed class InMemoryUplink(Func<RoomService> service, Func<bool>? unreachable = null, InMemoryAllocationMeter? meter = null) : IRoomUplink, IServerMessageSink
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
        var mark = meter?.Enter() ?? default;
        handler = service().Open(this);
        handler.Hello(new HelloRequest { Version = version });
        meter?.LeaveService(mark);
        return Task.CompletedTask;
    }

    public Task SendAsync(ClientBatch batch)
    {
        var mark = meter?.Enter() ?? default;
        handler?.Submit(batch);
        meter?.LeaveService(mark);
        return Task.CompletedTask;
    }

    public Task CloseAsync()
    {
        var mark = meter?.Enter() ?? default;
        handler?.Dropped();
        meter?.LeaveService(mark);
        return Task.CompletedTask;
    }

    public void Deliver(ServerMessage message)
    {
        var mark = meter?.Enter() ?? default;
        receiver?.OnMessage(message);
        meter?.LeaveReceive(mark);
    }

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

using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Tests.Support;

public sealed class InMemoryTestTransport(RoomLimits limits, TimeProvider? time = null) : RoomTestTransport
{
    private readonly InMemoryRoomService rooms = new(limits, time: time);

    public override bool HasWire => false;

    public override RoomService Service => rooms.Service;

    public override void Dispose()
    {
        base.Dispose();
        rooms.Dispose();
    }

    protected override RoomClient NewClient(RoomClientOptions? options) =>
        rooms.CreateClient(options ?? new RoomClientOptions { SendInterval = TimeSpan.Zero, Limits = limits });

    protected override RawPeer NewRawPeer() => new InMemoryRawPeer(rooms.Service);

    private sealed class InMemoryRawPeer : RawPeer, IServerMessageSink
    {
        private readonly RoomConnectionHandler handler;
        private volatile bool closed;

        public InMemoryRawPeer(RoomService service) => handler = service.Open(this);

        public override bool IsClosed => closed;

        public override void Hello(string version) => handler.Hello(new HelloRequest { Version = version });

        public override void Submit(ClientBatch batch) => handler.Submit(batch);

        public override void SubmitOversize(int bytes) => throw new NotSupportedException("no wire in memory");

        public void Deliver(ServerMessage message) => Received.Enqueue(message);

        public void Terminate() => closed = true;

        public override void Dispose() => handler.Dropped();
    }
}

/*
 * Joins a test to a RoomService by plain method calls: Hello and Submit go to the handler, and
 * what the service delivers lands in Received.
 */
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>A connection straight to a service's handler in this process; disposing it is a lost connection.</summary>
public sealed class DirectPeer : RawPeer, IServerMessageSink
{
    private readonly RoomConnectionHandler handler;
    private volatile bool closed;

    public DirectPeer(RoomService service) => handler = service.Open(this);

    public override bool IsClosed => closed;

    public override void Hello(string version) => handler.Hello(new HelloRequest { Version = version });

    public override void Submit(ClientBatch batch) => handler.Submit(batch);

    public override void SubmitOversize(int bytes) => throw new NotSupportedException("no wire in memory");

    public void Deliver(ServerMessage message) => Received.Enqueue(message);

    /// <summary>
    /// Only records that the service ended the connection; the opposite direction, a peer that
    /// vanishes, is Dispose, which tells the handler.
    /// </summary>
    public void Terminate() => closed = true;

    public override void Dispose() => handler.Dropped();
}

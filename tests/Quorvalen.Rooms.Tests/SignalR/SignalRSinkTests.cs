/*
 * Checks how SignalRSink counts outbound bytes, without a server. A fake hub client accepts one
 * batch and never finishes the write, and a fake caller context records whether the sink aborted
 * the connection. The test delivers equal messages until that happens and compares the accepted
 * total with the cap.
 */
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.SignalR;

public sealed class SignalRSinkTests
{
    [Fact]
    public void What_is_being_written_counts_against_the_cap_until_the_transport_has_taken_it()
    {
        const int cap = 16 * 1024;
        var client = new StuckClient();
        var context = new FakeCallerContext();
        var sink = new SignalRSink(client, context, NullLogger.Instance, RoomLimits.Default with { MaxOutboundBytes = cap }, TimeProvider.System);
        var message = new ServerMessage { Kind = ServerMessageKind.Call, Actor = 2, Call = new WireCall { ViewId = 1, Name = "Heavy", Args = [new WireArg { Type = 2, S = new string('h', 400) }] } };
        var size = MessageSize.Of(message) + SignalRSink.QueuedMessageCost;

        sink.Deliver(message);
        // The pump has the first message in a write that never ends.
        Pump.Wait(() => client.Batches == 1);
        // Starts at 1 for the message stuck in the write. The limit of 100 ends the loop if the
        // sink does not abort.
        var accepted = 1;
        while (!context.Aborted && accepted < 100)
        {
            sink.Deliver(message);
            if (!context.Aborted)
                accepted++;
        }

        Assert.True(context.Aborted);
        // The accepted messages fit the cap and one more would not. If size were 500, 32 messages
        // make 16,000, inside 15,885 to 16,384; were the one being written left out of the count,
        // 33 would be accepted and 16,500 falls outside.
        Assert.InRange(accepted * size, cap - size + 1, cap);
    }

    private sealed class StuckClient : IRoomHubClient
    {
        private int batches;

        public int Batches => Volatile.Read(ref batches);

        public Task Receive(ServerBatch batch)
        {
            Interlocked.Increment(ref batches);
            // Nobody completes this source, so the sink's write stays pending for the whole test.
            return new TaskCompletionSource().Task;
        }
    }

    private sealed class FakeCallerContext : HubCallerContext
    {
        private volatile bool aborted;

        public bool Aborted => aborted;

        public override string ConnectionId => "stuck";

        public override string? UserIdentifier => null;

        public override System.Security.Claims.ClaimsPrincipal? User => null;

        public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();

        public override IFeatureCollection Features { get; } = new FeatureCollection();

        public override CancellationToken ConnectionAborted => CancellationToken.None;

        public override void Abort() => aborted = true;
    }
}

using Microsoft.Extensions.Time.Testing;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.SignalR;

/// <summary>What a connection sends is charged as it arrives, before any of it is handled: a flooder is closed
/// before its surplus costs the server anything.</summary>
public sealed class ReceiveBudgetTests
{
    private const string Version = "1.2";

    [Fact]
    public void Frames_past_the_message_rate_are_never_handled()
    {
        // The clock stands still: the bucket holds its burst and no more.
        using var transport = new SignalRTestTransport(RoomLimits.Default, RoomWireProtocol.MessagePack, new FakeTimeProvider());
        var peer = transport.CreateRawPeer();
        peer.Hello(Version);
        var burst = RoomLimits.Default.MessageBurst;

        for (var i = 1; i <= burst + 20 && !peer.IsClosed; i++)
            peer.Submit(new ClientBatch { PingStamp = i });

        Pump.Wait(() => peer.Got(ServerMessageKind.Closing, ErrorCodes.RateLimitExceeded));
        // The greeting and the ping SignalR's client sends when it starts took two of the burst. Frames within it that
        // came in one read with the first frame past it are dropped with that read: the connection is closed anyway.
        Assert.InRange(peer.CountOf(ServerMessageKind.Pong), 0, burst - 2);
        Assert.Equal(ServerMessageKind.Closing, peer.Received.Last().Kind);
    }

    [Fact]
    public void A_connection_past_its_byte_rate_is_closed_and_what_follows_is_not_handled()
    {
        var limits = RoomLimits.Default with { InboundByteBurst = 64 * 1024 };
        using var transport = new SignalRTestTransport(limits, RoomWireProtocol.MessagePack, new FakeTimeProvider());
        var peer = transport.CreateRawPeer();
        peer.Hello(Version);
        var bulk = new string('x', 40_000);

        peer.Invoke("NoSuchMethod", bulk);
        peer.Submit(new ClientBatch { PingStamp = 1 });
        Pump.Wait(() => peer.Got(ServerMessageKind.Pong));
        Assert.False(peer.Got(ServerMessageKind.Closing));

        peer.Invoke("NoSuchMethod", bulk);
        peer.Submit(new ClientBatch { PingStamp = 2 });

        Pump.Wait(() => peer.Got(ServerMessageKind.Closing, ErrorCodes.RateLimitExceeded));
        Assert.Equal(1, peer.CountOf(ServerMessageKind.Pong));
    }
}

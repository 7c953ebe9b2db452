/*
 * Sends hub calls whose arguments do not fit their types and checks that the server answers with a
 * Closing message coded as malformed, over MessagePack and over JSON. Raw peers are used because
 * Invoke can send any method name with any values, which typed calls could not. The last test
 * marks the boundary: a call to a method the hub does not have leaves the connection usable.
 */
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.SignalR;

/// <summary>A message whose argument cannot be read as its type closes the connection, on both wire protocols.</summary>
public sealed class UnreadableMessageTests
{
    private const string Version = "1.2";

    /// <summary>
    /// Two protocols times four names give eight cases. A name must match an arm of the switch in
    /// the test exactly, as any other text falls to the default arm and sends the bad greeting.
    /// </summary>
    public static TheoryData<RoomWireProtocol, string> Cases()
    {
        var data = new TheoryData<RoomWireProtocol, string>();
        foreach (var protocol in new[] { RoomWireProtocol.MessagePack, RoomWireProtocol.Json })
        {
            foreach (var name in new[] { "a number for the batch", "a text for the ping stamp", "2^40 for a view id", "a number for the greeting" })
                data.Add(protocol, name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_of_the_wrong_type_closes_the_connection_as_malformed(RoomWireProtocol protocol, string name)
    {
        using var transport = new SignalRTestTransport(RoomLimits.Default, protocol);
        var peer = transport.CreateRawPeer();
        peer.Hello(Version);
        Pump.Wait(() => peer.Got(ServerMessageKind.Welcome));
        // JSON names the members, while MessagePack goes by position: a batch is calls, control,
        // ping stamp, and a call is view id, name, targets, arguments. The bad value must sit in
        // the right slot, with the rest well formed, or the case would test something else.
        var json = protocol == RoomWireProtocol.Json;

        var (method, argument) = name switch
        {
            "a number for the batch" => (nameof(IRoomHubServer.Submit), 42),
            "a text for the ping stamp" => (nameof(IRoomHubServer.Submit), json
                ? new Dictionary<string, object?> { ["pingStamp"] = "soon" }
                : new object?[] { null, null, "soon" }),
            "2^40 for a view id" => (nameof(IRoomHubServer.Submit), json
                ? new Dictionary<string, object?> { ["calls"] = new[] { new Dictionary<string, object?> { ["viewId"] = 1L << 40, ["name"] = "N", ["targets"] = 0, ["args"] = Array.Empty<object>() } } }
                : new object?[] { new object?[] { new object?[] { 1L << 40, "N", 0, Array.Empty<object>() } }, null, 0L }),
            _ => (nameof(IRoomHubServer.Hello), (object)42),
        };
        peer.Invoke(method, argument);

        Pump.Wait(() => peer.Got(ServerMessageKind.Closing));
        Assert.Equal(ErrorCodes.MalformedMessage, peer.Received.Last().Code);
    }

    [Theory]
    [InlineData(RoomWireProtocol.MessagePack)]
    [InlineData(RoomWireProtocol.Json)]
    public void A_greeting_that_cannot_be_read_closes_the_connection_before_it_is_greeted(RoomWireProtocol protocol)
    {
        using var transport = new SignalRTestTransport(RoomLimits.Default, protocol);
        var peer = transport.CreateRawPeer();

        peer.Invoke(nameof(IRoomHubServer.Hello), "1.2");

        Pump.Wait(() => peer.Got(ServerMessageKind.Closing));
        // Single also proves that no Welcome came before the Closing message.
        Assert.Equal(ErrorCodes.MalformedMessage, Assert.Single(peer.Received).Code);
    }

    [Theory]
    [InlineData(RoomWireProtocol.MessagePack)]
    [InlineData(RoomWireProtocol.Json)]
    public void A_well_formed_message_after_an_unknown_method_with_odd_arguments_is_still_answered(RoomWireProtocol protocol)
    {
        using var transport = new SignalRTestTransport(RoomLimits.Default, protocol);
        var peer = transport.CreateRawPeer();
        peer.Hello(Version);

        // Only our own methods are held to their types: a call of no method does nothing, as before.
        peer.Invoke("NoSuchMethod", 42, "x");
        peer.Submit(new ClientBatch { PingStamp = 9 });

        // The pong answers a frame sent after the unknown call, so by then that call has had its
        // chance to close the connection.
        Pump.Wait(() => peer.Got(ServerMessageKind.Pong));
        Assert.False(peer.Got(ServerMessageKind.Closing));
    }
}

/*
 * Checks which notices a client raises, and in which order, when it connects, leaves a room or
 * loses its connection, and which state it shows afterwards. NoticeLog collects the notices as
 * text lines in the order they come, and Pair supplies two clients already sharing a room. The end
 * of a connection inside a room is always expected as LeftRoom followed by Disconnected with a
 * cause, whether the client or the server ended it. Log checks mostly look at the last lines,
 * because connecting and joining have already written some.
 */
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

public abstract partial class RoomServiceContract
{
    [Fact]
    public void Leaving_tells_both_sides_and_keeps_the_leaver_connected()
    {
        using var transport = Open();
        var (a, logA, b, logB) = Pair(transport);

        b.LeaveRoom();
        // Read before pumping: the client shows LeavingRoom from the call until the leave is
        // confirmed.
        Assert.Equal(RoomConnectionState.LeavingRoom, b.State);
        Pump.Until(() => !b.InRoom && a.Players.Count == 1, a, b);

        Assert.Equal("LeftRoom", logB.Lines[^1]);
        Assert.Equal("PlayerLeft:2", logA.Lines[^1]);
        // Leaving a room ends the membership and not the connection, so the client can search
        // again without reconnecting.
        Assert.True(b.IsConnected);
        Assert.Equal(RoomConnectionState.ConnectedToServer, b.State);
        Assert.Empty(b.Players);
        Assert.True(a.IsMasterClient);
    }

    [Fact]
    public void Disconnecting_in_a_room_gives_left_room_then_disconnected_and_the_client_can_connect_again()
    {
        using var transport = Open();
        var (a, logA, b, logB) = Pair(transport);

        a.Disconnect();
        Pump.Until(() => logA.Lines.Any(l => l.StartsWith("Disconnected", StringComparison.Ordinal)) && b.Players.Count == 1, a, b);

        Assert.Equal(["LeftRoom", "Disconnected:DisconnectByClient"], logA.Lines.TakeLast(2));
        Assert.Equal(RoomConnectionState.Disconnected, a.State);
        Assert.False(a.IsConnected);
        // The remaining player hears of the departure and, as number 1 was the master, that it has
        // taken over the role.
        Assert.Contains("PlayerLeft:1", logB.Lines);
        Assert.Contains("Master:2", logB.Lines);

        // The same client object is used again, so its state from the ended connection must not
        // stand in the way.
        a.Connect(Version);
        Pump.Until(() => a.IsConnected, a);
        Assert.Equal("Connected", logA.Lines[^1]);
    }

    [Fact]
    public void Connecting_while_the_old_connection_is_still_closing_connects_once_it_has_closed()
    {
        using var transport = Open();
        var (a, logA, _, _) = Pair(transport);

        a.Disconnect();
        // Called without pumping in between, while the old connection is still ending; the request
        // has to be held and carried out later.
        a.Connect(Version);
        // The first Connected comes from Pair, so the second one belongs to the new connection.
        Pump.Until(() => logA.Lines.Count(l => l == "Connected") == 2, a);

        // The old connection's closing notices come out in full before the new Connected, so a
        // game does not take the late Disconnected for the new connection.
        Assert.Equal(["LeftRoom", "Disconnected:DisconnectByClient", "Connected"], logA.Lines.TakeLast(3));
    }

    [Fact]
    public void A_dropped_connection_reaches_the_game_as_left_room_and_disconnected_with_a_cause()
    {
        using var transport = Open();
        var (a, logA, b, logB) = Pair(transport);

        transport.CloseAll();
        Pump.Until(() => !a.IsConnected && !b.IsConnected, a, b);

        // Neither client asked for this end, so the cause reads ServerShutdown where a client's
        // own request gives DisconnectByClient.
        Assert.Equal(["LeftRoom", "Disconnected:ServerShutdown"], logA.Lines.TakeLast(2));
        Assert.Equal(["LeftRoom", "Disconnected:ServerShutdown"], logB.Lines.TakeLast(2));
        Assert.False(a.InRoom);
        Assert.Equal(RoomConnectionState.Disconnected, b.State);
    }

    [Fact]
    public void A_shutdown_does_not_tell_the_players_of_a_room_that_the_other_left()
    {
        using var transport = Open();
        // The expectation is for two players on one server; where the pair is spread over several,
        // the test ends here.
        if (!transport.PairSharesServer)
            return;
        var (a, logA, b, logB) = Pair(transport);

        transport.CloseAll();
        Pump.Until(() => !a.IsConnected && !b.IsConnected, a, b);

        foreach (var log in new[] { logA, logB })
        {
            // As both players are going, a departure or a change of master would be false news to
            // a game about to be told of its own disconnection.
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("PlayerLeft", StringComparison.Ordinal) || l.StartsWith("Master", StringComparison.Ordinal));
            Assert.Equal(["LeftRoom", "Disconnected:ServerShutdown"], log.Lines.TakeLast(2));
        }
    }

    [Fact]
    public void An_overlong_version_string_fails_the_connection_with_its_cause()
    {
        using var transport = Open();
        var client = transport.CreateClient();
        // Attached before Connect so that the log holds everything this client raises.
        var log = new NoticeLog(client);

        client.Connect(new string('9', 33));
        Pump.Until(() => log.Lines.Count > 0, client);

        // The whole log is compared: a refused version of 33 characters brings ConnectionFailed
        // with its cause, and no Connected or Disconnected around it.
        Assert.Equal(["ConnectionFailed:InvalidVersion"], log.Lines);
        Assert.Equal(RoomConnectionState.Disconnected, client.State);
    }

    [Fact]
    public void Automatic_lobby_joining_decides_the_state_after_connecting()
    {
        using var transport = Open();
        var client = transport.CreateClient();
        // Before the first Connect the name reads NotConnected.
        Assert.Equal("NotConnected", client.StateName);

        client.Connect(Version);
        Assert.Equal(RoomConnectionState.ConnectingToServer, client.State);
        Pump.Until(() => client.IsConnected, client);

        // The client passes on to the lobby without a call from the test, so JoinedLobby is the
        // state to expect once it is connected.
        Assert.Equal(RoomConnectionState.JoinedLobby, client.State);
    }
}

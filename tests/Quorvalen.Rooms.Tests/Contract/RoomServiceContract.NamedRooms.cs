/*
 * Checks rooms that players enter by agreeing on a name: the first to ask creates the room, the
 * next joins it, and random searches must not find it. Connected clients go through TryJoinNamed,
 * which turns the service's answer into true or false, while their notice logs give the exact
 * reason for a refusal. Further tests cover names that differ, rooms that cannot take a newcomer,
 * and many clients asking at the same moment.
 */
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

public abstract partial class RoomServiceContract
{
    // What a client would ask for if it wanted its named room found: the service must hide it anyway.
    private static RoomOptions VisibleModeRoom(byte size = 2) => new()
    {
        MaxPlayers = size,
        CustomProperties = GameMode,
        PropertiesListedInLobby = [.. GameMode.Keys],
        IsVisible = true,
        IsOpen = true,
    };

    /// <summary>Asks for a named join and waits for its answer; true when the client got into a room.</summary>
    protected static bool TryJoinNamed(RoomClient client, NoticeLog log, string name, byte size = 2)
    {
        // Failures already in the log are counted first, so that an old refusal is not taken for
        // the answer to this request. The client must be outside a room when this is called, or
        // the wait ends at once.
        var failures = log.Lines.Count(l => l.StartsWith("CreateRoomFailed", StringComparison.Ordinal));
        client.JoinOrCreateNamedRoom(name, VisibleModeRoom(size));
        Pump.Until(() => client.InRoom || log.Lines.Count(l => l.StartsWith("CreateRoomFailed", StringComparison.Ordinal)) > failures, client);
        return client.InRoom;
    }

    [Fact]
    public void Two_players_naming_one_room_meet_there_and_no_random_search_finds_it()
    {
        using var transport = Open();
        var (a, _) = Connected(transport);
        var (b, logB) = Connected(transport);
        var (searcher, searcherLog) = Connected(transport);
        var (crosser, _) = Connected(transport);

        Assert.True(TryJoinNamed(a, new NoticeLog(a), "K7RM2Q"));
        Assert.True(a.IsMasterClient);
        // The first search fits the mode and size of a's room, the second names no property and a
        // size of 0. Both must fail although a seat is free.
        Assert.False(TryJoin(searcher, searcherLog, GameMode));
        Assert.False(TryJoin(searcher, searcherLog, new Dictionary<string, string>(), 0));
        crosser.JoinRandomOrCreateRoom(GameMode, 2, MatchingMode.FillRoom, VisibleModeRoom());
        Pump.Until(() => crosser.InRoom, crosser);
        // The crosser asked for the same mode and size, so a different room name shows that it had
        // to create its own.
        Assert.NotEqual(a.RoomName, crosser.RoomName);
        Assert.Single(crosser.Players);

        Assert.True(TryJoinNamed(b, logB, "K7RM2Q"));
        // Both clients are pumped, because a learns of b's arrival by dispatching its own
        // messages.
        Pump.Until(() => a.Players.Count == 2, a, b);

        Assert.Equal("K7RM2Q", b.RoomName);
        Assert.False(b.IsMasterClient);
        // Actor numbers follow the order of arrival: a created the room as 1 and b came in as 2.
        Assert.Equal([1, 2], b.Players.Select(p => p.ActorNumber));
    }

    [Fact]
    public void Two_names_do_not_meet()
    {
        using var transport = Open();
        var (a, logA) = Connected(transport);
        var (b, logB) = Connected(transport);

        Assert.True(TryJoinNamed(a, logA, "K7RM2Q"));
        Assert.True(TryJoinNamed(b, logB, "K7RM2R"));
        // The names differ in their last character alone. Settling first gives a wrong meeting
        // time to show up in the player lists.
        Pump.Settle(a, b);

        Assert.Equal("K7RM2Q", a.RoomName);
        Assert.Equal("K7RM2R", b.RoomName);
        Assert.True(a.IsMasterClient && b.IsMasterClient);
        Assert.Single(a.Players);
        Assert.Single(b.Players);
    }

    [Theory]
    [InlineData("full", "CreateRoomFailed:RoomNameTaken")]
    [InlineData("closed", "CreateRoomFailed:RoomNameTaken")]
    [InlineData("of another size", "CreateRoomFailed:RoomNameTaken")]
    [InlineData("left empty", "JoinedRoom")]
    public void A_named_room_that_cannot_take_a_newcomer_counts_as_taken(string room, string expected)
    {
        using var transport = Open();
        var (a, logA) = Connected(transport);
        var (b, logB) = Connected(transport);
        var (late, lateLog) = Connected(transport);
        Assert.True(TryJoinNamed(a, logA, "PAIR22"));
        if (room == "full")
            Assert.True(TryJoinNamed(b, logB, "PAIR22"));
        if (room == "closed")
            a.CloseRoom();
        if (room == "left empty")
        {
            a.LeaveRoom();
            Pump.Until(() => !a.InRoom, a);
        }
        // Lets the close or the second join take effect before the late player asks.
        Pump.Settle(a, b);

        // Rooms are made for two, so asking for three is what makes this case differ in size.
        var joined = TryJoinNamed(late, lateLog, "PAIR22", room == "of another size" ? (byte)3 : (byte)2);

        Assert.Equal(expected == "JoinedRoom", joined);
        // The last line must be the answer itself, which also tells a taken name from any other
        // failure.
        Assert.Equal(expected, lateLog.Lines[^1]);
        if (!joined)
            Assert.Equal(room == "full" ? 2 : 1, a.Players.Count);
    }

    [Fact]
    public void Twenty_players_naming_ten_rooms_at_once_meet_in_pairs()
    {
        using var transport = Open();
        // Halving the index pairs the players: 0 and 1 get FR00, 18 and 19 get FR09. They are
        // connected beforehand, so that the named requests are what runs side by side.
        var players = Enumerable.Range(0, 20).Select(i => (Name: "FR" + (i / 2).ToString("00", System.Globalization.CultureInfo.InvariantCulture), Peer: Connected(transport))).ToList();
        var everyone = players.Select(p => p.Peer.Client).ToList();

        Parallel.ForEach(players, p => p.Peer.Client.JoinOrCreateNamedRoom(p.Name, VisibleModeRoom()));
        Pump.UntilInParallel(() => everyone.All(c => c.InRoom && c.Players.Count == 2), everyone);

        Assert.All(players, p => Assert.Equal(p.Name, p.Peer.Client.RoomName));
        // One master in each pair means that one player created the room and the other joined it.
        Assert.All(players.GroupBy(p => p.Name), pair => Assert.Single(pair, p => p.Peer.Client.IsMasterClient));
        // The player who loses the race to create must be let in, not told that the name is taken.
        Assert.DoesNotContain(players, p => p.Peer.Log.Lines.Any(l => l.StartsWith("CreateRoomFailed", StringComparison.Ordinal)));
    }
}

/*
 * Covers how players find each other and what becomes of a room as they come and go. Create opens
 * a room, TryJoin searches for one and reports whether it was found, and the tests compare room
 * names, player numbers and the master on each client. Numbers follow the order of joining, the
 * creator being 1, and the master's role passes on when its holder leaves. Clients learn of each
 * other's moves through notices, so a test pumps the affected clients before it reads their lists.
 */
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

public abstract partial class RoomServiceContract
{
    [Fact]
    public void Two_clients_meet_and_the_creator_is_the_only_master()
    {
        using var transport = Open();
        var (a, logA) = Connected(transport);
        var (b, logB) = Connected(transport);

        // No room exists yet, so the search must fail; this also makes sure that the later success
        // is due to the room created in between.
        Assert.False(TryJoin(a, logA, GameMode));
        Assert.Equal("RandomJoinFailed:NoMatchFound", logA.Lines[^1]);
        Create(a, GameMode);
        Assert.True(a.IsMasterClient);
        Assert.True(TryJoin(b, logB, GameMode));
        // The second player's join can be complete before the creator has heard of it, so the
        // creator's list has to be waited for.
        Pump.Until(() => a.Players.Count == 2, a, b);

        Assert.Equal(a.RoomName, b.RoomName);
        Assert.Equal(RoomConnectionState.JoinedRoom, b.State);
        Assert.Equal("JoinedRoom", b.StateName);
        Assert.Equal([1, 2], a.Players.Select(p => p.ActorNumber));
        Assert.Equal(a.Players.Select(p => p.ActorNumber), b.Players.Select(p => p.ActorNumber));
        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);
        Assert.Single(b.Players, p => p.IsLocal && p.ActorNumber == 2);
        Assert.Single(b.Players, p => p.IsMasterClient && p.ActorNumber == 1);
        Assert.Contains("PlayerEntered:2", logA.Lines);
    }

    /// <summary>
    /// Each later row changes one thing against the first: version, mode value, whether the
    /// property key is listed, or size. An unlisted key cannot be searched by, even with the right
    /// value. Size 3 misses the room of two, while 0 accepts any size.
    /// </summary>
    [Theory]
    [InlineData("1.2", "Quorvalen", true, 2, true)]
    [InlineData("1.3", "Quorvalen", true, 2, false)]
    [InlineData("1.2", "Other", true, 2, false)]
    [InlineData("1.2", "Quorvalen", false, 2, false)]
    [InlineData("1.2", "Quorvalen", true, 3, false)]
    [InlineData("1.2", "Quorvalen", true, 0, true)]
    public void Version_properties_and_size_keep_pools_apart(string joinerVersion, string modeValue, bool keyListed, byte expectedSize, bool meets)
    {
        using var transport = Open();
        var (creator, _) = Connected(transport);
        var (joiner, joinerLog) = Connected(transport, joinerVersion);
        creator.CreateRoom(null, RoomWith(GameMode, listKeys: keyListed));
        Pump.Until(() => creator.InRoom, creator);

        var joined = TryJoin(joiner, joinerLog, new Dictionary<string, string> { ["ModeGame"] = modeValue }, expectedSize);

        Assert.Equal(meets, joined);
        if (meets)
            Assert.Equal(creator.RoomName, joiner.RoomName);
    }

    [Fact]
    public void Fifty_clients_joining_at_once_never_put_three_in_a_room()
    {
        using var transport = Open();
        var creators = Enumerable.Range(0, 10).Select(_ => Connected(transport).Client).ToList();
        foreach (var creator in creators)
            Create(creator, GameMode);
        var joiners = Enumerable.Range(0, 50).Select(_ => Connected(transport)).ToList();
        // The creators are pumped along with the joiners, since their player lists are checked as
        // well.
        var everyone = creators.Concat(joiners.Select(j => j.Client)).ToList();

        Parallel.ForEach(joiners, j => j.Client.JoinRandomRoom(GameMode, 2, MatchingMode.Serial));
        // Each joiner ends with either a room or a failure, and waiting for one of the two keeps a
        // slow answer from being counted as a refusal.
        Pump.UntilInParallel(() => joiners.All(j => j.Client.InRoom || j.Log.Lines.Any(l => l.StartsWith("RandomJoinFailed", StringComparison.Ordinal))), everyone);
        Pump.Settle([.. everyone]);

        // Ten rooms of two with their creators inside have ten free seats, so ten of the fifty get
        // in and forty are turned away.
        Assert.Equal(10, joiners.Count(j => j.Client.InRoom));
        var rooms = everyone.Where(c => c.InRoom).GroupBy(c => c.RoomName).ToList();
        Assert.Equal(10, rooms.Count);
        Assert.All(rooms, room => Assert.Equal(2, room.Count()));
        Assert.All(everyone.Where(c => c.InRoom), c => Assert.Equal(2, c.Players.Count));
        // Joining at the same time must not leave a room with two masters or none.
        Assert.All(rooms, room => Assert.Single(room, c => c.IsMasterClient));
    }

    [Fact]
    public void A_closed_room_takes_no_newcomer_and_keeps_its_players()
    {
        using var transport = Open();
        var (a, _) = Connected(transport);
        var (b, logB) = Connected(transport);
        var (c, logC) = Connected(transport);
        // Size 3 leaves a seat free after two players, so the refusal below comes from the closing
        // and not from a full room.
        Create(a, GameMode, size: 3);
        Assert.True(TryJoin(b, logB, GameMode, 3));

        a.CloseRoom();
        // The server has to have handled the closing before the third player searches, or that
        // search could still succeed.
        Pump.Settle(a, b);

        Assert.False(TryJoin(c, logC, GameMode, 3));
        Pump.Until(() => a.Players.Count == 2 && b.Players.Count == 2, a, b);
    }

    [Fact]
    public void The_next_player_takes_over_when_the_master_leaves_and_an_empty_room_vanishes()
    {
        using var transport = Open();
        var (a, _) = Connected(transport);
        var (b, logB) = Connected(transport);
        var (c, logC) = Connected(transport);
        var (d, logD) = Connected(transport);
        Create(a, GameMode, size: 3);
        Assert.True(TryJoin(b, logB, GameMode, 3));
        Assert.True(TryJoin(c, logC, GameMode, 3));

        a.LeaveRoom();
        // The role goes to the remaining player who joined earliest, number 2, and not to number
        // 3.
        Pump.Until(() => b.IsMasterClient && c.Players.Count == 2, a, b, c);

        Assert.False(c.IsMasterClient);
        // The order matters to a listener: the departure is announced first, then the new master.
        Assert.Equal(["PlayerLeft:1", "Master:2"], logC.Lines.TakeLast(2));
        Assert.True(c.Players.Single(p => p.ActorNumber == 2).IsMasterClient);

        b.LeaveRoom();
        Pump.Until(() => c.IsMasterClient, b, c);
        c.LeaveRoom();
        Pump.Until(() => !c.InRoom, c);
        // The search matches the old room's properties and size, so its failure shows that the
        // room went with its last player.
        Assert.False(TryJoin(d, logD, GameMode, 3));
    }
}

/*
 * Tests JoinRandomOrCreateRoom, which joins a matching room or, when none waits, creates one. The
 * first two tests start searches in parallel and pump the clients in parallel, so that requests
 * cross; two players who search at once must end up together and not each alone in a room of their
 * own. The other two run single clients step by step and look at the chosen room, the notices and
 * the state between failure and creation. A search that turned into a creation is recognised by
 * RandomJoinFailed:NoMatchFound in the log ahead of JoinedRoom.
 */
using System.Globalization;
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

public abstract partial class RoomServiceContract
{
    [Theory]
    [InlineData(MatchingMode.FillRoom)]
    [InlineData(MatchingMode.Serial)]
    [InlineData(MatchingMode.Random)]
    public void Pairs_whose_searches_cross_always_meet(MatchingMode mode)
    {
        using var transport = Open();
        // Each pair has a pool of its own, so a pair can only meet each other; both ask before either is answered.
        var pairs = Enumerable.Range(0, 20)
            .Select(i => (First: Connected(transport, "x" + i.ToString(CultureInfo.InvariantCulture)), Second: Connected(transport, "x" + i.ToString(CultureInfo.InvariantCulture))))
            .ToList();
        var everyone = pairs.SelectMany(p => new[] { p.First, p.Second }).ToList();

        // Sending from parallel threads lets either player of a pair come first, so the checks
        // below work out the creator afterwards.
        Parallel.ForEach(everyone, c => c.Client.JoinRandomOrCreateRoom(GameMode, 2, mode, RoomWith(GameMode)));
        Pump.UntilInParallel(() => everyone.All(c => c.Client.Players.Count == 2), [.. everyone.Select(c => c.Client)]);

        foreach (var (first, second) in pairs)
        {
            Assert.Equal(first.Client.RoomName, second.Client.RoomName);
            // One of the two is master and the other is not, which together with the equal names
            // rules out two separate rooms.
            Assert.NotEqual(first.Client.IsMasterClient, second.Client.IsMasterClient);
            var (creator, joiner) = first.Client.IsMasterClient ? (first, second) : (second, first);
            // The failed search is reported to the creator before its room is. The joiner's log
            // has no failure at all: it found the room at the first attempt.
            Assert.Equal(["Connected", "RandomJoinFailed:NoMatchFound", "JoinedRoom", "PlayerEntered:2"], creator.Log.Lines);
            Assert.Equal(["Connected", "JoinedRoom"], joiner.Log.Lines);
        }
    }

    [Fact]
    public void Forty_searchers_crossing_in_one_pool_fill_twenty_rooms()
    {
        using var transport = Open();
        var searchers = Enumerable.Range(0, 40).Select(_ => Connected(transport).Client).ToList();

        Parallel.ForEach(searchers, c => c.JoinRandomOrCreateRoom(GameMode, 2, MatchingMode.Serial, RoomWith(GameMode)));
        Pump.UntilInParallel(() => searchers.All(c => c.Players.Count == 2), searchers);

        var rooms = searchers.GroupBy(c => c.RoomName).ToList();
        // Forty players in rooms of two need exactly twenty rooms; a player left alone would
        // already have kept the wait above from ending.
        Assert.Equal(20, rooms.Count);
        Assert.All(rooms, room => Assert.Single(room, c => c.IsMasterClient));
    }

    [Fact]
    public void Join_or_create_still_joins_a_waiting_room_and_creates_with_the_options_given()
    {
        using var transport = Open();
        var (waiting, _) = Connected(transport);
        // The waiting room has three seats, so it matches the search for size 3 and still has
        // space.
        Create(waiting, GameMode, size: 3);
        var (joiner, joinerLog) = Connected(transport);
        var (creator, creatorLog) = Connected(transport);
        var (third, _) = Connected(transport);

        joiner.JoinRandomOrCreateRoom(GameMode, 3, MatchingMode.Serial, RoomWith(GameMode, size: 3));
        Pump.Until(() => joiner.InRoom, joiner);
        Assert.Equal(waiting.RoomName, joiner.RoomName);
        // No RandomJoinFailed appears, so the join succeeded without going through the creation
        // path.
        Assert.Equal(["Connected", "JoinedRoom"], joinerLog.Lines);

        // No room of two waits: this one is created, of the size and with the properties asked, and others find it.
        var other = new Dictionary<string, string> { ["ModeGame"] = "Other" };
        creator.JoinRandomOrCreateRoom(other, 2, MatchingMode.Serial, RoomWith(other));
        Pump.Until(() => creator.InRoom, creator);
        Assert.True(creator.IsMasterClient);
        Assert.Equal(["Connected", "RandomJoinFailed:NoMatchFound", "JoinedRoom"], creatorLog.Lines);
        // A plain search by a third client proves that the created room is open to others under
        // the requested properties and size.
        third.JoinRandomRoom(other, 2, MatchingMode.Serial);
        Pump.Until(() => third.InRoom, third);
        Assert.Equal(creator.RoomName, third.RoomName);
    }

    [Fact]
    public void Between_the_failed_join_and_the_creation_the_client_reads_creating_room()
    {
        using var transport = Open();
        var (client, log) = Connected(transport);
        var seen = new List<RoomConnectionState>();
        // The handlers read the state while the notice is being delivered; reading it after the
        // pump would show just the final state.
        client.RandomJoinFailed += _ => seen.Add(client.State);
        client.JoinedRoom += () => seen.Add(client.State);

        client.JoinRandomOrCreateRoom(GameMode, 2, MatchingMode.Serial, RoomWith(GameMode));
        // The state changes within the call itself, before anything is pumped.
        Assert.Equal(RoomConnectionState.JoiningRoom, client.State);
        Pump.Until(() => client.InRoom, client);

        // CreatingRoom is already in force when the failure is announced, so a handler can tell
        // that a creation is under way and need not start one.
        Assert.Equal([RoomConnectionState.CreatingRoom, RoomConnectionState.JoinedRoom], seen);
        Assert.Equal(["Connected", "RandomJoinFailed:NoMatchFound", "JoinedRoom"], log.Lines);
    }

}

/*
 * Runs two servers in the test process against one Redis and checks that players on different
 * servers share rooms as if they were on one. The tests cover the order of calls under load,
 * matchmaking when many join at once, and the loss and return of Redis. Connected makes a client
 * on the server with the given index and pairs it with a log of its notices. Nothing reaches a
 * client unless Pump runs it, so every wait is a condition pumped until it holds or the pump gives
 * up.
 */
using System.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Tests.Support;
using Quorvalen.Tests.Shared;

namespace Quorvalen.Rooms.Tests.Redis;

/// <summary>Two servers sharing one Redis, each with its own connection to it, and players split between them.</summary>
// One at a time: each runs several servers, and side by side they would starve the timing-sensitive tests.
[Collection("Servers sharing Redis")]
public sealed class SharedRoomsTests
{
    private const string Version = "1.2";
    private static readonly Dictionary<string, string> GameMode = new() { ["ModeGame"] = "Quorvalen" };

    /// <summary>Generous enough for a burst of thousands of calls from one client.</summary>
    private static readonly RoomLimits Roomy = RoomLimits.Default with { CallsPerSecond = 1_000_000, CallBurst = 1_000_000 };

    /// <summary>On one server the calls are handed over there, unless something of the sender's is still on its way
    /// through Redis: the buffered calls among them take that road, and the calls after them must not overtake them.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Players_meet_and_exchange_ten_thousand_calls_in_order_buffered_ones_among_them(int secondServer)
    {
        // The index 1 puts b on the other server, and 0 puts both on the same one, where direct
        // and relayed calls could overtake each other.
        using var transport = new RedisTestTransport(Roomy);
        var a = Connected(transport, 0);
        var b = Connected(transport, secondServer);
        a.Client.CreateRoom(null, RoomOf(GameMode));
        Pump.Until(() => a.Client.InRoom, a.Client);
        b.Client.JoinRandomRoom(GameMode, 2, MatchingMode.FillRoom);
        Pump.Until(() => b.Client.InRoom && a.Client.Players.Count == 2, a.Client, b.Client);
        Assert.Equal(a.Client.RoomName, b.Client.RoomName);
        var seenByA = new List<string>();
        var seenByB = new List<string>();
        a.Client.RegisterView(1, new RecordingView(1, seenByA));
        b.Client.RegisterView(1, new RecordingView(1, seenByB));

        const int each = 5_000;
        // Each side's progress is read from the other's list. The prefix matters for seenByA,
        // which also holds A's own calls sent to All.
        int FromA() => seenByB.Count(l => l.StartsWith("1:FromA", StringComparison.Ordinal));
        int FromB() => seenByA.Count(l => l.StartsWith("1:FromB", StringComparison.Ordinal));
        for (var i = 0; i < each; i++)
        {
            // The buffered case is tested first and wins where both apply, as at 0 and 707. Among
            // 5,000 calls, 50 are buffered, so the sender changes between the two roads again and
            // again.
            a.Client.SendCall(1, "FromA", i % 101 == 0 ? RoomTargets.OthersBuffered : i % 7 == 0 ? RoomTargets.All : RoomTargets.Others, i);
            b.Client.SendCall(1, "FromB", RoomTargets.Others, i);
            // At most a thousand calls on their way each way: more, on a busy machine, is a client that does not read,
            // which the server cuts off.
            if (i % 100 == 0)
                Pump.Until(() => FromA() >= i - 1000 && FromB() >= i - 1000, a.Client, b.Client);
        }
        // The pump's own failure would only say that time ran out; this one adds how many calls
        // each side got and the notices of both.
        try
        {
            Pump.Until(() => FromA() == each && FromB() == each, a.Client, b.Client);
        }
        catch (Xunit.Sdk.FailException)
        {
            Assert.Fail($"B got {FromA()} of A's calls, A got {FromB()} of B's; A: {string.Join(",", a.Log.Lines)}; B: {string.Join(",", b.Log.Lines)}");
        }

        // Comparing whole sequences catches a lost, doubled or overtaken call alike. B's list
        // needs no filter, because B sends only to Others and never hears itself.
        Assert.Equal(Enumerable.Range(0, each).Select(i => $"1:FromA({i})"), seenByB);
        Assert.Equal(Enumerable.Range(0, each).Select(i => $"1:FromB({i})"), seenByA.Where(l => l.StartsWith("1:FromB", StringComparison.Ordinal)));
        Assert.DoesNotContain("Disconnected", string.Join(",", a.Log.Lines.Concat(b.Log.Lines)), StringComparison.Ordinal);
    }

    [Fact]
    public void Fifty_players_spread_over_both_servers_joining_at_once_pair_up_two_to_a_room()
    {
        using var transport = new RedisTestTransport(RoomLimits.Default);
        // Even indexes go to the first server and odd ones to the second, 25 players on each.
        var players = Enumerable.Range(0, 50).Select(i => Connected(transport, i % 2)).ToList();
        var clients = players.Select(p => p.Client).ToList();

        // The joins run in parallel so that servers compete for the same open seats. If two
        // players took one seat, or both opened a room and stayed alone, the wait below for two
        // players in each room would not end well.
        Parallel.ForEach(clients, c => c.JoinRandomOrCreateRoom(GameMode, 2, MatchingMode.Serial, RoomOf(GameMode)));
        Pump.UntilInParallel(() => clients.All(c => c.InRoom) && clients.All(c => c.Players.Count == 2), clients);

        var rooms = clients.GroupBy(c => c.RoomName).ToList();
        Assert.Equal(25, rooms.Count);
        Assert.All(rooms, room => Assert.Equal(2, room.Count()));
        // Exactly one master per room, though its two players may be on different servers and each
        // is told separately.
        Assert.All(rooms, room => Assert.Single(room, c => c.IsMasterClient));
    }

    [Fact]
    public void Losing_Redis_disconnects_players_in_rooms_with_a_cause_fails_the_health_check_and_recovers_when_it_returns()
    {
        // Stopping a shared instance would take down the other tests' rooms, so this one is
        // started for the test alone.
        using var redis = RedisTestServer.StartOwn();
        using var transport = new RedisTestTransport(RoomLimits.Default, redisAddress: redis.Address);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var a = Connected(transport, 0);
        var b = Connected(transport, 1);
        a.Client.JoinRandomOrCreateRoom(GameMode, 2, MatchingMode.FillRoom, RoomOf(GameMode));
        // Waits until a's room exists, so that b joins it and does not open a second one.
        Pump.Until(() => a.Client.InRoom, a.Client);
        b.Client.JoinRandomOrCreateRoom(GameMode, 2, MatchingMode.FillRoom, RoomOf(GameMode));
        Pump.Until(() => a.Client.Players.Count == 2 && b.Client.InRoom, a.Client, b.Client);
        Assert.Equal(HttpStatusCode.OK, Health(http, transport.Urls[0]).Status);

        redis.Stop();

        Pump.Until(() => !a.Client.IsConnected && !b.Client.IsConnected, a.Client, b.Client);
        // The order matters to a client: it is told that it left the room before it is told that
        // the connection is lost, and the cause comes with the latter.
        foreach (var log in new[] { a.Log, b.Log })
            Assert.Equal(["LeftRoom", "Disconnected:ConnectionLost"], log.Lines.TakeLast(2));
        foreach (var url in transport.Urls)
        {
            var (status, text) = Health(http, url);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            // The answer names the Redis address, so whoever reads the health check sees which one
            // is out of reach.
            Assert.Contains(redis.Address, text, StringComparison.Ordinal);
        }

        redis.Start();

        // The servers are not restarted; they have to reconnect by themselves before new players
        // can be matched.
        Pump.Wait(() => transport.Urls.All(url => Health(http, url).Status == HttpStatusCode.OK));
        // New clients, since a and b were disconnected. Meeting across the servers again shows
        // that rooms and messages both work, not just the health check.
        var c = Connected(transport, 0);
        var d = Connected(transport, 1);
        c.Client.JoinRandomOrCreateRoom(GameMode, 2, MatchingMode.FillRoom, RoomOf(GameMode));
        Pump.Until(() => c.Client.InRoom, c.Client);
        d.Client.JoinRandomOrCreateRoom(GameMode, 2, MatchingMode.FillRoom, RoomOf(GameMode));
        Pump.Until(() => c.Client.Players.Count == 2 && d.Client.InRoom, c.Client, d.Client);
    }

    /// <summary>
    /// Returns the body along with the status, since an outage is described there.
    /// </summary>
    private static (HttpStatusCode Status, string Text) Health(HttpClient http, string url)
    {
        using var response = http.GetAsync(new Uri(new Uri(url), "/health")).GetAwaiter().GetResult();
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private static RoomOptions RoomOf(IReadOnlyDictionary<string, string> properties) => new()
    {
        MaxPlayers = 2,
        CustomProperties = properties,
        PropertiesListedInLobby = properties.Keys.ToArray(),
    };

    /// <summary>
    /// The client gets the roomy limits whatever the server's are, so its own limit does not hold
    /// back a burst of calls.
    /// </summary>
    private static (RoomClient Client, NoticeLog Log) Connected(RedisTestTransport transport, int server)
    {
        var client = transport.CreateClientOf(server, new RoomClientOptions { Limits = Roomy });
        var log = new NoticeLog(client);
        client.AutoJoinLobby = false;
        client.Connect(Version);
        Pump.Until(() => client.IsConnected, client);
        return (client, log);
    }
}

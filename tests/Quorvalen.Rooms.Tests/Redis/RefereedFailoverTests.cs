/*
 * Plays refereed matches over two servers that share a Redis, breaks something midway, and checks
 * what the players are told and whether their match can go on. The first test kills a real server
 * process; the others run a transport whose Redis is frozen or emptied. Those two use separate
 * clocks: storeClock drives the store's own checks, and transport.Advance moves the time the
 * match's grace is measured in. A resume token outlives its connection, so each test takes it
 * before the break and hands it to a new player afterwards.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;
using Quorvalen.Tests.Shared;

namespace Quorvalen.Rooms.Tests.Redis;

/// <summary>Refereed matches across servers sharing Redis, through what a single machine cannot survive: a server
/// killed, and Redis itself not answering.</summary>
[Collection("Servers sharing Redis")]
public sealed class RefereedFailoverTests
{
    [Fact]
    public void A_match_whose_server_process_is_killed_is_taken_back_through_the_other_server_and_played_to_the_end()
    {
        var connection = FreshDatabase();
        using var doomed = new ServerProcess("--redis", connection);
        using var survivor = new ServerProcess("--redis", connection);
        using var a = Greeted(doomed.Url);
        using var b = Greeted(survivor.Url);
        a.Join();
        // Waiting here before b joins fixes the seats: a gets seat 0 and b seat 1, which the turn
        // and the results below rely on.
        a.WaitFor("Seated(0,1)");
        b.Join();
        b.WaitFor("Seated(1,0)");
        MatchScript.Begin(a, b);
        MatchScript.PlayTurn(a, b, 0, 1, 2);
        var token = a.Token!;

        doomed.Kill();

        using var back = Greeted(survivor.Url);
        back.Resume(token);
        back.WaitFor("StateEnd()");
        // This player is a new connection and has heard nothing of the turn played before the
        // kill, so the three Revealed lines can only come from the state replayed to it up to
        // StateEnd.
        Assert.Equal(3, back.Heard.Count(l => l.StartsWith("Revealed(", StringComparison.Ordinal)));
        MatchScript.PlayToTheEnd(back, b);
        // Single also checks that each player hears the result exactly once. The lines are sorted
        // because which of the two wins is not what is tested.
        var results = new[] { back, b }.Select(p => p.Heard.Single(l => l.StartsWith("MatchOver(", StringComparison.Ordinal))).Order();
        Assert.Equal(["MatchOver(0,0)", "MatchOver(1,0)"], results);
    }

    /// <summary>
    /// Ten seconds lie within the grace, so the match goes on. Twenty-five lie past it, so the
    /// match is over without counting for either player.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(25, true)]
    public void Redis_not_answering_pauses_the_match_and_past_the_grace_it_counts_for_neither(int seconds, bool lost)
    {
        // An instance of its own, because freezing a shared one would stall every other test that
        // uses it.
        using var redis = RedisTestServer.StartOwn();
        var storeClock = new FakeTimeProvider(DateTimeOffset.Parse("2030-01-01T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        using var transport = new RedisRefereeTransport(redisAddress: redis.Address, storeTime: storeClock);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var (a, b) = MatchScript.Seat(transport);
        MatchScript.Begin(a, b);
        var tokens = new[] { a.Token!, b.Token! };

        redis.Freeze();
        storeClock.Advance(TimeSpan.FromSeconds(1));
        storeClock.Advance(TimeSpan.FromSeconds(2));

        foreach (var player in new[] { a, b })
            player.WaitUntil(() => player.Got(ServerMessageKind.Closing, ErrorCodes.RoomStoreUnavailable), "closed");
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(HttpStatusCode.ServiceUnavailable, Health(http, transport.UrlOf(i))));
        transport.Advance(TimeSpan.FromSeconds(seconds));
        // Asks while Redis is still frozen, so the server must answer from what it knows itself:
        // within the grace the store is unavailable, past it the match is gone.
        var early = transport.Player(0);
        early.Resume(tokens[0]);
        var answer = lost ? ErrorCodes.MatchGone : ErrorCodes.RoomStoreUnavailable;
        early.WaitUntil(() => early.Errors.Contains(answer), answer);

        redis.Thaw();

        // Resuming before both servers reach Redis again would get the outage's answer instead of
        // the match.
        Pump.Wait(() => Enumerable.Range(0, 2).All(i => Health(http, transport.UrlOf(i)) == HttpStatusCode.OK));
        var backs = new[] { transport.Player(0), transport.Player(1) };
        if (lost)
        {
            // Even a lost match is still reported after the thaw: each player gets a MatchOver
            // line starting with 3, where a match played out gives 0, together with the MatchOver
            // error.
            foreach (var (back, token) in backs.Zip(tokens))
            {
                back.Resume(token);
                back.WaitUntil(() => back.Heard.Any(l => l.StartsWith("MatchOver(3,", StringComparison.Ordinal)), "not counted");
                Assert.Contains(ErrorCodes.MatchOver, back.Errors);
            }
            return;
        }
        foreach (var (back, token) in backs.Zip(tokens))
        {
            back.Resume(token);
            back.WaitFor("StateEnd()");
        }
        // The mover's clock stood from the moment it was cut off.
        Assert.Equal("MatchState(2,0,0,1,0,17500,3,3)", backs[0].Heard[0]);
        MatchScript.PlayToTheEnd(backs[0], backs[1]);
        Assert.Equal(["MatchOver(0,0)", "MatchOver(1,0)"], backs.Select(p => p.Heard.Single(l => l.StartsWith("MatchOver(", StringComparison.Ordinal))).Order());
    }

    [Fact]
    public void Players_whose_room_vanished_from_Redis_are_told_within_two_seat_checks_and_their_match_is_gone()
    {
        var storeClock = new FakeTimeProvider(DateTimeOffset.Parse("2030-01-01T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        using var transport = new RedisRefereeTransport(storeTime: storeClock);
        var (a, b) = MatchScript.Seat(transport);
        MatchScript.Begin(a, b);
        var token = a.Token!;

        // Redis keeps answering here and only its data is gone, so nothing fails outright and the
        // loss has to be noticed by the check of the seats.
        transport.FlushDatabase();
        storeClock.Advance(TimeSpan.FromSeconds(4));
        // One check that misses the room is not enough to close a player.
        Assert.False(a.Peer.IsClosed);

        // A check still waiting on Redis when the next comes due lets that one pass, so the clock moves on until the
        // second check in a row has run.
        var polls = 0;
        foreach (var player in new[] { a, b })
            player.WaitUntil(() =>
            {
                // Every fiftieth poll moves the clock on four seconds. The polls between leave
                // real time for Redis to answer, as a check still under way would let the next one
                // pass.
                if (++polls % 50 == 0)
                    storeClock.Advance(TimeSpan.FromSeconds(4));
                return player.Got(ServerMessageKind.Closing, ErrorCodes.RoomStoreUnavailable);
            }, "closed");
        var back = transport.Player(1);
        back.Resume(token);
        back.WaitUntil(() => back.Errors.Contains(ErrorCodes.MatchGone), "the match gone");
    }

    private static HttpStatusCode Health(HttpClient http, string url)
    {
        using var response = http.GetAsync(new Uri(new Uri(url), "/health")).GetAwaiter().GetResult();
        return response.StatusCode;
    }

    /// <summary>
    /// Says hello before returning, so callers can join or resume at once.
    /// </summary>
    private static MatchPlayer Greeted(string url)
    {
        var player = new MatchPlayer(SignalRTestTransport.RawPeerTo(url, RoomWireProtocol.MessagePack, readsNothing: false));
        player.Hello();
        return player;
    }

    /// <summary>
    /// Each call gives a different database, so servers meant to share one must be passed the same
    /// string.
    /// </summary>
    private static string FreshDatabase() => new RedisTestDatabase().Connection;
}

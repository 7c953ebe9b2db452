/*
 * Runs the inherited match contract with two servers on one Redis, and adds a check on calls
 * written straight to Redis and one on the keys left after a match. Both open a further connection
 * of their own, beside those of the servers, to write or inspect what is stored.
 */
using MessagePack;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Redis;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rooms.Tests.Support;
using StackExchange.Redis;

namespace Quorvalen.Rooms.Tests.RefereeContract;

/// <summary>The refereed match across two servers sharing one Redis, its two players on different servers.</summary>
[Collection("Servers sharing Redis")]
public sealed class RedisRefereedMatchTests : RefereedMatchContract
{
    /// <summary>Between its seat being taken in Redis and its server hearing of it, a player's calls take the
    /// plain road; in a refereed room that road relays nothing.</summary>
    [Fact]
    public void Calls_that_reach_Redis_before_the_server_knows_the_seat_reach_nobody()
    {
        using var transport = new RedisRefereeTransport();
        var (honest, cheat) = MatchScript.Seat(transport);
        // The Welcome message carries the connection's id in Code, and the script below needs it
        // to act for that player.
        var connection = cheat.Peer.Received.First(m => m.Kind == ServerMessageKind.Welcome).Code!;
        var call = MessagePackSerializer.Serialize(MatchPlayer.Call(1, "SetEndGame"), MessagePackSerializerOptions.Standard);
        // Runs the script directly under the process id of server 1's store, so the call enters
        // Redis without passing through that server's own handling.
        using (var redis = ConnectionMultiplexer.Connect(transport.Connection))
            redis.GetDatabase().ScriptEvaluate(RoomScripts.Calls, null, [transport.StoreOf(1).ProcessId, connection, 1000, 32768, "c", 0, 64, call]);

        cheat.WaitUntil(() => cheat.Errors.Contains(ErrorCodes.InvalidCall), "the refusal");
        // Serves as a marker: it is sent after the refusal, so once the other player hears it, the
        // earlier call has had its chance to arrive and an empty Relayed means something.
        cheat.Send(MatchCalls.Profile, "Mallory", 1000, 0, 0, 3);

        honest.WaitFor("OpponentProfile(Mallory,1000,0,0)");
        Assert.Empty(honest.Relayed);
    }

    [Fact]
    public void A_finished_match_leaves_nothing_in_Redis_once_its_players_have_gone_however_they_go()
    {
        using var transport = new RedisRefereeTransport();
        var (a, b) = MatchScript.Seat(transport);
        MatchScript.Begin(a, b);
        MatchScript.PlayToTheEnd(a, b);

        a.Dispose();
        b.Leave();

        using var redis = ConnectionMultiplexer.Connect(transport.Connection);
        var server = redis.GetServer(redis.GetEndPoints()[0]);
        var database = redis.GetDatabase().Database;
        // The players' going is handled in the background, so the lobby keys are waited for. The
        // tokens and the due set are then checked without a further wait, and so must be gone by
        // the time the lobby is.
        Pump.Wait(() => !server.Keys(database, "qv:l:*").Any());
        Assert.Empty(server.Keys(database, "qv:tok:*"));
        Assert.Equal(0, redis.GetDatabase().SortedSetLength("qv:due"));
    }

    protected override RefereeTestTransport Open() => new RedisRefereeTransport();
}

/*
 * Runs a room service with a small referee that throws on one call name, and checks that the fault
 * is turned into an error for the caller alone. Two players join over direct peers; the first
 * sends the failing call and then a good one, and the second must hear only the good one. The
 * nested class is both the factory and the referee.
 */
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Referee;

/// <summary>A referee that fails on a call costs that call only: the room, its seats and the server go on.</summary>
public sealed class RefereeFaultTests
{
    [Fact]
    public void A_call_the_referee_fails_on_is_refused_and_the_room_keeps_serving()
    {
        using var service = new RoomService(RefereeTestTransport.Limits, referees: new Referees());
        using var a = new MatchPlayer(new DirectPeer(service));
        using var b = new MatchPlayer(new DirectPeer(service));
        a.Hello();
        b.Hello();
        a.Join();
        b.Join();

        // The order matters: Echo comes after the fault, so its arrival shows that the room
        // outlived the exception.
        a.Send("Fail");
        a.Send("Echo", 7);

        Assert.Equal([ErrorCodes.InvalidCall], a.Errors);
        Assert.Equal(["Echo(7)"], b.Heard);
        // The echo came from the referee's step, not by being relayed from player to player.
        Assert.Empty(b.Relayed);
    }

    /// <summary>Tells the other seat every call but "Fail", on which it throws.</summary>
    private sealed class Referees : IRefereeFactory, IRoomReferee
    {
        public int Seats => 2;

        public TimeSpan StoreOutageLimit => TimeSpan.FromSeconds(20);

        /// <summary>
        /// One instance serves every version and room, which works because it keeps no state of its
        /// own.
        /// </summary>
        public IRoomReferee? For(string version) => this;

        public RefereeStep Open(long now) => new() { State = [] };

        public RefereeStep Handle(ReadOnlyMemory<byte> state, in RefereeEvent e)
        {
            // Other events, such as a player being seated, must succeed quietly, or the players
            // could not join.
            if (e.Kind != RefereeEventKind.Call)
                return new RefereeStep { State = [] };
            if (e.Call!.Name == "Fail")
                throw new InvalidOperationException("a referee fault");
            // Rebuilt with only the first integer argument, so a call without arguments would
            // throw here as well.
            var echo = new WireCall { ViewId = e.Call.ViewId, Name = e.Call.Name, Args = [new WireArg { Type = 0, I = e.Call.Args[0].I }] };
            return new RefereeStep { State = [], Messages = [new RefereeMessage(1 - e.Seat, echo)] };
        }
    }
}

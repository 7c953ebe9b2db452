namespace Quorvalen.Rooms.Core.Referees;

/// <summary>
/// A room kind whose rules the service keeps: the referee sees every event of such a room (a seat taken, a call,
/// a connection lost and back, a leave, a deadline) and answers for the room. Nothing a player sends in it is
/// relayed as it is; what a player hears of the others is what the referee says. It keeps nothing between events:
/// the store hands it the state its last step returned, so whichever server reaches the store can take the next
/// step. Steps for one room never run at once, but steps of different rooms do, on any thread.
/// </summary>
public interface IRoomReferee
{
    /// <summary>The seats of every room it referees; such a room is made with exactly this size.</summary>
    int Seats { get; }

    /// <summary>How long the room store may be out of reach before a room's match is lost for good.</summary>
    TimeSpan StoreOutageLimit { get; }

    /// <summary>The first step of a new room, before its first seat is taken.</summary>
    RefereeStep Open(long now);

    /// <summary>The next step: what <paramref name="e"/> does to a room in <paramref name="state"/>.</summary>
    RefereeStep Handle(ReadOnlyMemory<byte> state, in RefereeEvent e);
}

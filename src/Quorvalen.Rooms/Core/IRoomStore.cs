using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// Owns every room and delivers what happens in them to the members' sinks. This is the only place that
/// knows where rooms live, so a store shared by several server processes can take the in-process one's place.
/// Callers never hold a room; they name a player and the store finds the player's room.
/// </summary>
public interface IRoomStore
{
    /// <summary>Puts <paramref name="player"/> in a fitting room (joined-room message, buffered calls, entry notice
    /// to the others), or sends it a random-join-failed message.</summary>
    void JoinRandom(PlayerSession player, RandomJoinQuery query);

    /// <summary>Creates a room with <paramref name="player"/> as master client, or sends a create-failed message.</summary>
    void Create(PlayerSession player, RoomCreation creation);

    /// <summary>Like <see cref="JoinRandom"/>, but when no room fits, sends the random-join-failed message and
    /// creates a room as <see cref="Create"/> does, in one step that no other join or creation can come between.</summary>
    void JoinOrCreate(PlayerSession player, RandomJoinQuery query, RoomCreation creation);

    /// <summary>Puts <paramref name="player"/> in the room named <see cref="RoomCreation.Name"/> when it is open, has a
    /// free seat and is of <see cref="RoomCreation.MaxPlayers"/>; creates it, invisible to random joins, when no room
    /// has that name; else sends a create-failed message (name taken). One step: two players naming the same room at
    /// once always meet.</summary>
    void JoinOrCreateNamed(PlayerSession player, RoomCreation creation);

    /// <summary>Opens or closes the player's room to newcomers.</summary>
    void SetOpen(PlayerSession player, bool isOpen);

    /// <summary>Takes the player out of its room: the others learn it, its buffered calls are dropped, the master
    /// passes on, an empty room vanishes. With <paramref name="tellLeaver"/> the player gets a left-room message.</summary>
    void Leave(PlayerSession player, bool tellLeaver);

    /// <summary>Delivers a call from <paramref name="player"/> to the other members and keeps it if buffered.
    /// Returns null, or an error code when the call was refused. The call object is the caller's again once this
    /// returns (an in-process client reuses it): what is delivered or kept is a copy.</summary>
    string? SendCall(PlayerSession player, WireCall call);

    /// <summary>Takes <paramref name="player"/> (in no room) back into the held seat of a refereed room whose resume
    /// token is <paramref name="token"/>: joined-room message with a new token, then what the referee tells a
    /// returning player. An error <see cref="ErrorCodes.MatchGone"/> when no seat is held under it, or
    /// <see cref="ErrorCodes.MatchOver"/> followed by the seat's last messages when its match has ended.</summary>
    void Resume(PlayerSession player, string token);
}

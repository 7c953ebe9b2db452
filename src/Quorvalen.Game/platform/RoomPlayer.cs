namespace Quorvalen.Game.Platform;

/// <summary>One player of the current room.</summary>
/// <param name="ActorNumber">The player's number in the room, given in join order from 1.</param>
/// <param name="IsLocal">Whether this is the local client.</param>
/// <param name="IsMasterClient">Whether this player is the room's master client.</param>
public readonly record struct RoomPlayer(int ActorNumber, bool IsLocal, bool IsMasterClient);

namespace Quorvalen.Game.Platform;

/// <summary>
/// The game's whole view of the room service, made of its roles: status, connection, membership, matchmaking and
/// remote calls. Every member is meant for the main thread. Whatever the service sends is queued and handed out
/// (notices, remote call handlers) only when the engine lets the client dispatch between frames. Parts of the game
/// take the role they use (<see cref="RoomClientServices.SetRoomClient"/> registers the client under each).
/// </summary>
public interface IRoomClient : IRoomMatchmaking, IRemoteCallChannel;

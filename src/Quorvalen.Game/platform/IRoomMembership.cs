namespace Quorvalen.Game.Platform;

/// <summary>
/// The room the client is in, as it changes: entered and left, players coming and going, the master client. A room
/// lives on a connection, whose end also ends the room.
/// </summary>
public interface IRoomMembership : IRoomConnection
{
    /// <summary>Closes the current room to newcomers; the players in it stay.</summary>
    void CloseRoom();

    /// <summary>The client entered a room (found or created).</summary>
    event Action? JoinedRoom;

    /// <summary>The client is no longer in its room. When the connection is ending, <see cref="IRoomStatus.IsConnected"/>
    /// is already false here and <see cref="IRoomConnection.Disconnected"/> follows with the cause.</summary>
    event Action? LeftRoom;

    /// <summary>Another player entered the current room.</summary>
    event Action<RoomPlayer>? PlayerEnteredRoom;

    /// <summary>Another player left the current room.</summary>
    event Action<RoomPlayer>? PlayerLeftRoom;

    /// <summary>The room's master client changed; the argument is the new master.</summary>
    event Action<RoomPlayer>? MasterClientSwitched;
}

namespace Quorvalen.Rooms.Protocol;

/// <summary>What a server message tells the client.</summary>
public enum ServerMessageKind : byte
{
    /// <summary>The greeting was accepted; <see cref="ServerMessage.Code"/> holds the connection's id.</summary>
    Welcome = 1,

    /// <summary>No room fitted a random join; <see cref="ServerMessage.Code"/> holds the reason.</summary>
    RandomJoinFailed = 2,

    /// <summary>A room could not be created; <see cref="ServerMessage.Code"/> holds the reason.</summary>
    CreateRoomFailed = 3,

    /// <summary>The client is now in <see cref="ServerMessage.Room"/>.</summary>
    JoinedRoom = 4,

    /// <summary>Player <see cref="ServerMessage.Actor"/> entered the room.</summary>
    PlayerEntered = 5,

    /// <summary>Player <see cref="ServerMessage.Actor"/> left the room.</summary>
    PlayerLeft = 6,

    /// <summary>Player <see cref="ServerMessage.Actor"/> is now the master client.</summary>
    MasterChanged = 7,

    /// <summary>The client is no longer in its room.</summary>
    LeftRoom = 8,

    /// <summary>Player <see cref="ServerMessage.Actor"/> sent <see cref="ServerMessage.Call"/>.</summary>
    Call = 9,

    /// <summary>The answer to a ping; <see cref="ServerMessage.Stamp"/> is the client's value.</summary>
    Pong = 10,

    /// <summary>An operation or call was refused; <see cref="ServerMessage.Code"/> says why.</summary>
    Error = 11,

    /// <summary>The server closes the connection; <see cref="ServerMessage.Code"/> says why. Nothing follows.</summary>
    Closing = 12,
}

namespace Quorvalen.Game.Platform;

/// <summary>
/// The connection to the room service: opening and closing it, and hearing how it went. Notices are handed out only
/// when the engine lets the client dispatch between frames.
/// </summary>
public interface IRoomConnection : IRoomStatus
{
    /// <summary>Connects to the server; only clients with equal version strings ever meet.</summary>
    void Connect(string gameVersion);

    /// <summary>Closes the connection; <see cref="IRoomMembership.LeftRoom"/> (when in a room) and
    /// <see cref="Disconnected"/> follow.</summary>
    void Disconnect();

    /// <summary>The connection is open and the server has greeted the client.</summary>
    event Action? ConnectedToServer;

    /// <summary>The connection attempt failed, with its cause.</summary>
    event Action<RoomDisconnectCause>? ConnectionFailed;

    /// <summary>An open connection ended, with its cause.</summary>
    event Action<RoomDisconnectCause>? Disconnected;

    /// <summary>The service refused an operation (a broken limit, a second room); the argument is its error code.</summary>
    event Action<string>? OperationRefused;
}

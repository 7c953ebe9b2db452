namespace Quorvalen.Game.Platform;

/// <summary>
/// What the room client's state reads as: its connection, its room and its round trip. For whatever only shows
/// or reports it. Every member is meant for the main thread.
/// </summary>
public interface IRoomStatus
{
    /// <summary>Whether a connection to the server is open (from the greeting to the disconnect).</summary>
    bool IsConnected { get; }

    /// <summary>Whether the client is in a room.</summary>
    bool InRoom { get; }

    /// <summary>The detailed connection state.</summary>
    RoomConnectionState State { get; }

    /// <summary>The name of <see cref="State"/>, made of capitalised words ("ConnectingToServer").</summary>
    string StateName { get; }

    /// <summary>The last measured round trip to the server, in milliseconds.</summary>
    int PingMilliseconds { get; }

    /// <summary>Whether the local client is the master client of its room.</summary>
    bool IsMasterClient { get; }

    /// <summary>The players of the current room in join order; empty outside a room.</summary>
    IReadOnlyList<RoomPlayer> Players { get; }

    /// <summary>The name the service gave the current room, or null outside a room.</summary>
    string? RoomName { get; }
}

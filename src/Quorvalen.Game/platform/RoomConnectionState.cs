namespace Quorvalen.Game.Platform;

/// <summary>The detailed state of a room client; the status text shows its name word by word.</summary>
public enum RoomConnectionState
{
    /// <summary>Never connected in this run, or reset after a failed connection attempt.</summary>
    NotConnected,

    /// <summary>A connection to the room server is being opened.</summary>
    ConnectingToServer,

    /// <summary>Connected and greeted by the server; outside any room.</summary>
    ConnectedToServer,

    /// <summary>Connected and inside the default lobby (only with automatic lobby joining on).</summary>
    JoinedLobby,

    /// <summary>A random join has been asked for.</summary>
    JoiningRoom,

    /// <summary>A room creation has been asked for.</summary>
    CreatingRoom,

    /// <summary>Inside a room.</summary>
    JoinedRoom,

    /// <summary>Leaving the room was asked for; the server has not confirmed yet.</summary>
    LeavingRoom,

    /// <summary>The connection is being closed.</summary>
    Disconnecting,

    /// <summary>The connection is closed (by this side, by the server or by the network).</summary>
    Disconnected,
}

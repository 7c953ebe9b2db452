namespace Quorvalen.Game.Platform;

/// <summary>
/// The game's view of the room service. Every member is meant for the main thread. Whatever the service
/// sends is queued and handed out (notices, remote call handlers) only when the engine lets the client
/// dispatch between frames; a call to <see cref="RoomTargets.All"/> or <see cref="RoomTargets.AllBuffered"/>
/// runs the sender's own handler at once, inside <see cref="SendCall"/>.
/// </summary>
public interface IRoomClient
{
    /// <summary>Whether the client enters the default lobby by itself after connecting. The game turns it off.</summary>
    bool AutoJoinLobby { get; set; }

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

    /// <summary>Connects to the server; only clients with equal version strings ever meet.</summary>
    void Connect(string gameVersion);

    /// <summary>Joins a room whose listed properties contain <paramref name="expectedProperties"/> and whose size
    /// is <paramref name="expectedMaxPlayers"/> (0: any). Raises <see cref="JoinedRoom"/> or
    /// <see cref="RandomJoinFailed"/>.</summary>
    void JoinRandomRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode);

    /// <summary>Joins a random room as <see cref="JoinRandomRoom"/> does; when none fits, the service creates one with
    /// <paramref name="options"/> (this client its master) in the same step, so two players whose searches cross
    /// meet. Raises <see cref="JoinedRoom"/>, or <see cref="RandomJoinFailed"/> followed by <see cref="JoinedRoom"/>
    /// once created, with <see cref="State"/> at <see cref="RoomConnectionState.CreatingRoom"/> between them. A
    /// client whose service cannot do both in one step only joins; the caller then creates on the failed join.</summary>
    void JoinRandomOrCreateRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode, RoomOptions options) =>
        JoinRandomRoom(expectedProperties, expectedMaxPlayers, mode);

    /// <summary>Creates a room and joins it as master client; with a null name the service names it.
    /// Raises <see cref="JoinedRoom"/> or <see cref="CreateRoomFailed"/>.</summary>
    void CreateRoom(string? roomName, RoomOptions options);

    /// <summary>Closes the current room to newcomers; the players in it stay.</summary>
    void CloseRoom();

    /// <summary>Leaves the current room; <see cref="LeftRoom"/> follows.</summary>
    void LeaveRoom();

    /// <summary>Closes the connection; <see cref="LeftRoom"/> (when in a room) and <see cref="Disconnected"/> follow.</summary>
    void Disconnect();

    /// <summary>Makes <paramref name="receiver"/> the endpoint of calls addressed to <paramref name="viewId"/>.</summary>
    void RegisterView(int viewId, IRemoteCallReceiver receiver);

    /// <summary>Removes the endpoint of <paramref name="viewId"/>; calls for it are dropped from then on.</summary>
    void UnregisterView(int viewId);

    /// <summary>Sends a named call to the view <paramref name="viewId"/> of the players in <paramref name="targets"/>.
    /// Reports nothing to the caller: a call that cannot be sent is dropped with a log line.</summary>
    void SendCall(int viewId, string callName, RoomTargets targets, params ReadOnlySpan<RemoteCallArg> args);

    /// <summary>The connection is open and the server has greeted the client.</summary>
    event Action? ConnectedToServer;

    /// <summary>The connection attempt failed, with its cause.</summary>
    event Action<RoomDisconnectCause>? ConnectionFailed;

    /// <summary>An open connection ended, with its cause.</summary>
    event Action<RoomDisconnectCause>? Disconnected;

    /// <summary>No suitable room was found; the argument is the service's reason code.</summary>
    event Action<string>? RandomJoinFailed;

    /// <summary>The room could not be created; the argument is the service's reason code.</summary>
    event Action<string>? CreateRoomFailed;

    /// <summary>The client entered a room (found or created).</summary>
    event Action? JoinedRoom;

    /// <summary>The client is no longer in its room. When the connection is ending, <see cref="IsConnected"/> is
    /// already false here and <see cref="Disconnected"/> follows with the cause.</summary>
    event Action? LeftRoom;

    /// <summary>Another player entered the current room.</summary>
    event Action<RoomPlayer>? PlayerEnteredRoom;

    /// <summary>Another player left the current room.</summary>
    event Action<RoomPlayer>? PlayerLeftRoom;

    /// <summary>The room's master client changed; the argument is the new master.</summary>
    event Action<RoomPlayer>? MasterClientSwitched;

    /// <summary>The service refused an operation (a broken limit, a second room); the argument is its error code.</summary>
    event Action<string>? OperationRefused;
}

namespace Quorvalen.Game.Platform;

/// <summary>Finding, creating and leaving rooms, on a connection that is open.</summary>
public interface IRoomMatchmaking : IRoomMembership
{
    /// <summary>Whether the client enters the default lobby by itself after connecting. The game turns it off.</summary>
    bool AutoJoinLobby { get; set; }

    /// <summary>Joins a room whose listed properties contain <paramref name="expectedProperties"/> and whose size
    /// is <paramref name="expectedMaxPlayers"/> (0: any). Raises <see cref="IRoomMembership.JoinedRoom"/> or
    /// <see cref="RandomJoinFailed"/>.</summary>
    void JoinRandomRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode);

    /// <summary>Joins a random room as <see cref="JoinRandomRoom"/> does; when none fits, the service creates one with
    /// <paramref name="options"/> (this client its master) in the same step, so two players whose searches cross
    /// meet. Raises <see cref="IRoomMembership.JoinedRoom"/>, or <see cref="RandomJoinFailed"/> followed by
    /// <see cref="IRoomMembership.JoinedRoom"/> once created, with <see cref="IRoomStatus.State"/> at
    /// <see cref="RoomConnectionState.CreatingRoom"/> between them. A client whose service cannot do both in one step
    /// only joins; the caller then creates on the failed join.</summary>
    void JoinRandomOrCreateRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode, RoomOptions options) =>
        JoinRandomRoom(expectedProperties, expectedMaxPlayers, mode);

    /// <summary>Creates a room and joins it as master client; with a null name the service names it.
    /// Raises <see cref="IRoomMembership.JoinedRoom"/> or <see cref="CreateRoomFailed"/>.</summary>
    void CreateRoom(string? roomName, RoomOptions options);

    /// <summary>Joins the room named <paramref name="roomName"/>, or, when there is none, the service creates it with
    /// <paramref name="options"/> (this client its master), hidden from random joins whatever the options say. Raises
    /// <see cref="IRoomMembership.JoinedRoom"/>, or <see cref="CreateRoomFailed"/> when a room of that name cannot be
    /// joined (full, closed or of another size).</summary>
    void JoinOrCreateNamedRoom(string roomName, RoomOptions options);

    /// <summary>Leaves the current room; <see cref="IRoomMembership.LeftRoom"/> follows.</summary>
    void LeaveRoom();

    /// <summary>No suitable room was found; the argument is the service's reason code.</summary>
    event Action<string>? RandomJoinFailed;

    /// <summary>The room could not be created; the argument is the service's reason code.</summary>
    event Action<string>? CreateRoomFailed;
}

/*
 * Stands in for a room service without any network: Join is the one method with an effect, and the
 * other calls return at once and do nothing. The connection properties are constant, so a caller
 * sees entry to the room through InRoom, Players, RoomName and the JoinedRoom event.
 */
using Quorvalen.Game.Platform;

namespace Quorvalen.PlacementBench;

/// <summary>A room of one: the master client alone, which is all a placement run needs.</summary>
internal sealed class SoloRoomClient : IRoomClient
{
    public bool AutoJoinLobby { get; set; }

    public bool IsConnected => true;

    /// <summary>
    /// Set by Join and not cleared again, as LeaveRoom and Disconnect are empty; a new run needs a
    /// new client.
    /// </summary>
    public bool InRoom { get; private set; }

    public RoomConnectionState State => RoomConnectionState.JoinedRoom;

    public string StateName => State.ToString();

    public int PingMilliseconds => 0;

    public bool IsMasterClient => true;

    public IReadOnlyList<RoomPlayer> Players => InRoom ? [new RoomPlayer(1, true, true)] : [];

    public string? RoomName => InRoom ? "bench" : null;

    public void Join()
    {
        // Set before the event is raised, so a handler that reads InRoom, Players or RoomName
        // already finds the room.
        InRoom = true;
        JoinedRoom?.Invoke();
    }

    public void Connect(string gameVersion) { }

    public void JoinRandomRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode) { }

    public void CreateRoom(string? roomName, RoomOptions options) { }

    public void CloseRoom() { }

    public void LeaveRoom() { }

    public void Disconnect() { }

    public void RegisterView(int viewId, IRemoteCallReceiver receiver) { }

    public void UnregisterView(int viewId) { }

    /// <summary>
    /// Calls are dropped, not looped back: a receiver given to RegisterView gets nothing, whatever
    /// the targets.
    /// </summary>
    public void SendCall(int viewId, string callName, RoomTargets targets, params ReadOnlySpan<RemoteCallArg> args) { }

#pragma warning disable CS0067 // a room of one raises no other notice
    public event Action? ConnectedToServer;
    public event Action<RoomDisconnectCause>? ConnectionFailed;
    public event Action<RoomDisconnectCause>? Disconnected;
    public event Action<string>? RandomJoinFailed;
    public event Action<string>? CreateRoomFailed;
    public event Action? JoinedRoom;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEnteredRoom;
    public event Action<RoomPlayer>? PlayerLeftRoom;
    public event Action<RoomPlayer>? MasterClientSwitched;
    public event Action<string>? OperationRefused;
#pragma warning restore CS0067
}

using Quorvalen.Game.Platform;

namespace Quorvalen.PlacementBench;

/// <summary>A room of one: the master client alone, which is all a placement run needs.</summary>
internal sealed class SoloRoomClient : RoomClientNotices, IRoomClient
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
        InRoom = true;
        OnJoinedRoom();
    }

    public void Connect(string gameVersion) { }

    public void JoinRandomRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode) { }

    public void CreateRoom(string? roomName, RoomOptions options) { }

    public void JoinOrCreateNamedRoom(string roomName, RoomOptions options) { }

    public void CloseRoom() { }

    public void LeaveRoom() { }

    public void Disconnect() { }

    public void RegisterView(int viewId, IRemoteCallReceiver receiver) { }

    public void UnregisterView(int viewId) { }

    public void SendCall(int viewId, string callName, RoomTargets targets, params ReadOnlySpan<RemoteCallArg> args) { }
}

/*
 * Plays the network side of a match in memory. A test sets the room's state through plain
 * properties and reads what the match did from Sent, ClosedRoom and ConnectVersion. Receivers are
 * registered per view id, and both SendCall and Receive look the handler up there and run it
 * before they return. Setting a property raises no event, so a changed player count is seen by
 * code that reads it again.
 */
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Tests.MatchController;

/// <summary>
/// A room client the test drives by hand: it is in a room with as many players as the test says, and a call
/// to all runs the local handler inside the send, as the real client does. Nothing goes anywhere else.
/// </summary>
internal sealed class FakeRoomClient : IRoomClient
{
    /// <summary>
    /// Registering an id again replaces its earlier receiver, and a call to an id not held here is
    /// dropped without an error.
    /// </summary>
    private readonly Dictionary<int, IRemoteCallReceiver> views = [];

    public int PlayerCount { get; set; } = 1;

    public bool ClosedRoom { get; private set; }

    public List<(int View, string Name, RoomTargets Targets, RemoteCallArg[] Args)> Sent { get; } = [];

    public bool AutoJoinLobby { get; set; } = true;

    public bool IsConnected { get; set; } = true;

    public bool InRoom { get; set; } = true;

    public RoomConnectionState State { get; set; } = RoomConnectionState.JoinedRoom;

    public string StateName => State.ToString();

    public int PingMilliseconds { get; set; } = 42;

    public bool IsMasterClient { get; set; } = true;

    /// <summary>
    /// Built afresh at each read. Numbers start at 1, and number 1 alone gets both flags: a count
    /// of 2 gives (1, true, true) and (2, false, false). IsMasterClient is set apart from this and
    /// does not alter the flags.
    /// </summary>
    public IReadOnlyList<RoomPlayer> Players =>
        !InRoom ? [] : Enumerable.Range(1, PlayerCount).Select(n => new RoomPlayer(n, n == 1, n == 1)).ToList();

    public string? RoomName => InRoom ? "room-1" : null;

    public void Connect(string gameVersion) => ConnectVersion = gameVersion;

    public string? ConnectVersion { get; private set; }

    /// <summary>
    /// Asking for a room does not raise JoinedRoom; a test that needs the event calls
    /// RaiseJoinedRoom itself.
    /// </summary>
    public void JoinRandomRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode) { }

    public void CreateRoom(string? roomName, RoomOptions options) { }

    public void CloseRoom() => ClosedRoom = true;

    public void LeaveRoom() { }

    public void Disconnect() { }

    public void RegisterView(int viewId, IRemoteCallReceiver receiver) => views[viewId] = receiver;

    public void UnregisterView(int viewId) => views.Remove(viewId);

    public void SendCall(int viewId, string callName, RoomTargets targets, params RemoteCallArg[] args)
    {
        // Recorded before the handler runs, so a call sent from inside that handler comes after
        // this one in the list.
        Sent.Add((viewId, callName, targets, args));
        // The "or" belongs to the pattern, so the lookup guards both targets. Calls to other
        // targets are recorded and run nothing locally.
        if (targets is RoomTargets.All or RoomTargets.AllBuffered && views.TryGetValue(viewId, out var view) && view.TryGetHandler(callName, out var handler))
            handler(new RemoteCallArgs(args));
    }

    /// <summary>Delivers a call as if the other device had sent it.</summary>
    public void Receive(int viewId, string callName, params RemoteCallArg[] args)
    {
        if (views.TryGetValue(viewId, out var view) && view.TryGetHandler(callName, out var handler))
            handler(new RemoteCallArgs(args));
    }

    public void RaiseJoinedRoom() => JoinedRoom?.Invoke();

#pragma warning disable CS0067 // The match code under test subscribes; these tests never raise them.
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

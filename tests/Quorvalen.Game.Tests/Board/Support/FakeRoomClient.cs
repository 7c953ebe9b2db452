using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Tests.Board.Support;

/// <summary>
/// A room client for board tests: a room that holds this player and, once linked, a partner client. Calls to
/// others are queued on the partner and handed out in its next frame's dispatch, in the order sent; calls to
/// all also run the sender's own handler inside the send. Every sent call is recorded.
/// </summary>
public sealed class FakeRoomClient : IRoomClient, IFrameDispatcher
{
    private readonly Dictionary<int, IRemoteCallReceiver> views = [];
    private readonly Queue<(int ViewId, string Name, RemoteCallArg[] Args)> inbox = new();
    private FakeRoomClient? partner;

    public bool AutoJoinLobby { get; set; }

    public bool IsConnected => true;

    public bool InRoom { get; set; }

    public RoomConnectionState State => RoomConnectionState.JoinedRoom;

    public string StateName => State.ToString();

    public int PingMilliseconds => 20;

    public bool IsMasterClient { get; set; }

    /// <summary>Players in the room: this one, and the partner while linked.</summary>
    public IReadOnlyList<RoomPlayer> Players => !InRoom ? [] : partner is null
        ? [new RoomPlayer(1, true, IsMasterClient)]
        : [new RoomPlayer(1, true, IsMasterClient), new RoomPlayer(2, false, !IsMasterClient)];

    public string? RoomName => InRoom ? "test" : null;

    public bool RoomClosed { get; private set; }

    /// <summary>Every call sent, in order.</summary>
    public List<(string Name, RoomTargets Targets, RemoteCallArg[] Args)> Sent { get; } = [];

    /// <summary>Makes two clients one room of two players.</summary>
    public static void Link(FakeRoomClient a, FakeRoomClient b)
    {
        a.partner = b;
        b.partner = a;
    }

    /// <summary>Enters the room and raises <see cref="JoinedRoom"/>.</summary>
    public void Join(bool asMaster)
    {
        InRoom = true;
        IsMasterClient = asMaster;
        JoinedRoom?.Invoke();
    }

    public void Connect(string gameVersion) { }

    public void JoinRandomRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode) { }

    public void CreateRoom(string? roomName, RoomOptions options) { }

    public void CloseRoom() => RoomClosed = true;

    public void LeaveRoom() => InRoom = false;

    public void Disconnect() => InRoom = false;

    public void RegisterView(int viewId, IRemoteCallReceiver receiver) => views[viewId] = receiver;

    public void UnregisterView(int viewId) => views.Remove(viewId);

    public void SendCall(int viewId, string callName, RoomTargets targets, params RemoteCallArg[] args)
    {
        Sent.Add((callName, targets, args));
        partner?.inbox.Enqueue((viewId, callName, args));
        if (targets is RoomTargets.All or RoomTargets.AllBuffered)
            Deliver(viewId, callName, args);
    }

    public void DispatchPending()
    {
        while (inbox.Count > 0)
        {
            var (viewId, name, args) = inbox.Dequeue();
            Deliver(viewId, name, args);
        }
    }

    private void Deliver(int viewId, string name, RemoteCallArg[] args)
    {
        if (views.TryGetValue(viewId, out var view) && view.TryGetHandler(name, out var handler))
            handler(new RemoteCallArgs(args));
    }

#pragma warning disable CS0067 // the board never listens to these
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

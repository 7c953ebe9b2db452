using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Tests.Support;

/// <summary>
/// A room client the test drives by hand. It is in a room of <see cref="PlayerCount"/> players (by default
/// this one, plus the partner while linked). Calls to others are queued on the partner and handed out in
/// its next frame's dispatch, in the order sent; calls to all also run the sender's own handler inside the
/// send, as the real client does. Every sent call is recorded.
/// </summary>
public sealed class FakeRoomClient : RoomClientNotices, IRoomClient, IFrameDispatcher
{
    private readonly Dictionary<int, IRemoteCallReceiver> views = [];
    private readonly Queue<(int ViewId, string Name, RemoteCallArg[] Args)> inbox = new();
    private FakeRoomClient? partner;
    private int? playerCount;

    public bool AutoJoinLobby { get; set; } = true;

    public bool IsConnected { get; set; } = true;

    public bool InRoom { get; set; } = true;

    public RoomConnectionState State { get; set; } = RoomConnectionState.JoinedRoom;

    public string StateName => State.ToString();

    public int PingMilliseconds { get; set; } = 42;

    public bool IsMasterClient { get; set; } = true;

    /// <summary>Players in the room; set it to stage arrivals and departures without a partner.</summary>
    public int PlayerCount
    {
        get => playerCount ?? (partner is null ? 1 : 2);
        set => playerCount = value;
    }

    public IReadOnlyList<RoomPlayer> Players =>
        !InRoom ? [] : Enumerable.Range(1, PlayerCount).Select(n => new RoomPlayer(n, n == 1, n == 1 == IsMasterClient)).ToList();

    public string? RoomName => InRoom ? "room-1" : null;

    public bool ClosedRoom { get; private set; }

    /// <summary>The version string of the latest connection attempt.</summary>
    public string? ConnectVersion { get; private set; }

    /// <summary>Every call sent, in order.</summary>
    public List<(int View, string Name, RoomTargets Targets, RemoteCallArg[] Args)> Sent { get; } = [];

    /// <summary>Makes two clients one room of two players.</summary>
    public static void Link(FakeRoomClient a, FakeRoomClient b)
    {
        a.partner = b;
        b.partner = a;
    }

    /// <summary>Enters the room and raises <see cref="RoomClientNotices.JoinedRoom"/>.</summary>
    public void Join(bool asMaster)
    {
        InRoom = true;
        IsMasterClient = asMaster;
        OnJoinedRoom();
    }

    public void RaiseJoinedRoom() => OnJoinedRoom();

    /// <summary>Leaves the room as the service would tell it: out of the room, then the notice.</summary>
    public void RaiseLeftRoom()
    {
        InRoom = false;
        OnLeftRoom();
    }

    /// <summary>Drops the connection with <paramref name="cause"/>, as a dying server would.</summary>
    public void RaiseDisconnected(RoomDisconnectCause cause)
    {
        IsConnected = false;
        OnDisconnected(cause);
    }

    /// <summary>Ends the connection as the real client reports it: out of the room (already not connected), then the cause.</summary>
    public void RaiseConnectionEnd(RoomDisconnectCause cause)
    {
        IsConnected = false;
        RaiseLeftRoom();
        OnDisconnected(cause);
    }

    public void RaiseConnectionFailed(RoomDisconnectCause cause) => OnConnectionFailed(cause);

    /// <summary>How many times the game asked to disconnect.</summary>
    public int DisconnectCalls { get; private set; }

    /// <summary>How many times the game asked to connect.</summary>
    public int ConnectAttempts { get; private set; }

    public void Connect(string gameVersion)
    {
        ConnectVersion = gameVersion;
        ConnectAttempts++;
    }

    /// <summary>How many times the game asked to join a random room.</summary>
    public int JoinRequests { get; private set; }

    public void JoinRandomRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode) => JoinRequests++;

    /// <summary>Completes a connection attempt, as a server that answers would.</summary>
    public void RaiseConnectedToServer()
    {
        IsConnected = true;
        OnConnectedToServer();
    }

    public void CreateRoom(string? roomName, RoomOptions options) { }

    /// <summary>The names asked for by named joins, in order.</summary>
    public List<string> NamedJoins { get; } = [];

    public void JoinOrCreateNamedRoom(string roomName, RoomOptions options) => NamedJoins.Add(roomName);

    public void CloseRoom() => ClosedRoom = true;

    public void LeaveRoom() => InRoom = false;

    public void Disconnect()
    {
        DisconnectCalls++;
        InRoom = false;
    }

    public void RegisterView(int viewId, IRemoteCallReceiver receiver) => views[viewId] = receiver;

    public void UnregisterView(int viewId) => views.Remove(viewId);

    public void SendCall(int viewId, string callName, RoomTargets targets, params ReadOnlySpan<RemoteCallArg> span)
    {
        var args = span.ToArray();
        Sent.Add((viewId, callName, targets, args));
        partner?.inbox.Enqueue((viewId, callName, args));
        if (targets is RoomTargets.All or RoomTargets.AllBuffered)
            Receive(viewId, callName, args);
    }

    /// <summary>Runs a call at once, as if the other device had sent it and it had just been dispatched.</summary>
    public void Receive(int viewId, string callName, params RemoteCallArg[] args)
    {
        if (views.TryGetValue(viewId, out var view) && view.TryGetHandler(callName, out var handler))
            handler(new RemoteCallArgs(args));
    }

    /// <summary>
    /// While set, a dispatch hands out the calls before the first one of this name and keeps it and all after it,
    /// as a line that brings one message now and the next one later.
    /// </summary>
    public string? HoldFrom { get; set; }

    public void DispatchPending()
    {
        while (inbox.Count > 0)
        {
            if (HoldFrom is not null && string.Equals(inbox.Peek().Name, HoldFrom, StringComparison.Ordinal))
                return;
            var (viewId, name, args) = inbox.Dequeue();
            Receive(viewId, name, args);
        }
    }
}

/*
 * Takes in what the uplink delivers on its own threads and turns it into room state and notices on
 * the thread that dispatches. The receiver methods check order and end of connection under one
 * lock, answer pongs on the spot and queue the rest. DispatchPending later hands each queued item
 * to Handle, which updates State and the room view before it raises the matching notice. The end
 * of the connection travels through the same queue, so messages that arrived before it are handled
 * first. A cause noted in closingCause on the way outranks the one the uplink reports.
 */
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

public sealed partial class RoomClient : IUplinkReceiver
{
    /// <summary>
    /// Guards the sequence checker and the uplinkClosed flag. Connect takes it too when it resets
    /// both, and messages are queued while it is held, so none can slip in behind the end of the
    /// connection.
    /// </summary>
    private readonly object receiveGate = new();
    /// <summary>
    /// Kept after the first batch, because converting a method to a delegate at each call would
    /// allocate a new one for every wire message.
    /// </summary>
    private Action<ServerBatch>? acceptBatch;
    private Action<string>? log;

    void IUplinkReceiver.OnBatch(ServerBatch batch)
    {
        if (batch?.Messages == null)
        {
            Log("Room client: empty message from the server dropped");
            return;
        }
        Interlocked.Increment(ref wireMessagesReceived);
        bool inOrder;
        lock (receiveGate)
            inOrder = sequence.Accept(batch, acceptBatch ??= AcceptBatch, log ??= Log);
        if (!inOrder)
        {
            Log("Room client: messages from the server lost their order; closing");
            // Set before the close, which itself reports DisconnectByClient: HandleConnectionEnd
            // prefers this cause, so the game hears of the broken sequence instead.
            closingCause = RoomDisconnectCause.MessageSequenceBroken;
            _ = CloseUplinkAsync();
        }
    }

    void IUplinkReceiver.OnMessage(ServerMessage message)
    {
        lock (receiveGate)
            Accept(message);
    }

    /// <summary>
    /// May be called twice for one connection, by the uplink and by CloseUplinkAsync. The flag lets
    /// the first report through and ignores the later one, so the game gets one end with the first
    /// cause.
    /// </summary>
    void IUplinkReceiver.OnClosed(RoomDisconnectCause cause)
    {
        lock (receiveGate)
        {
            if (uplinkClosed)
                return;
            uplinkClosed = true;
        }
        // Wakes a send loop that would otherwise sleep up to a ping interval before it noticed the
        // closed flag.
        sendSignal?.Set(urgent: true);
        Receive(new InboundItem(null, cause, OpenFailed: false));
    }

    private void AcceptBatch(ServerBatch batch)
    {
        foreach (var message in batch.Messages)
            Accept(message);
    }

    /// <summary>
    /// The caller holds receiveGate. A message dropped or consumed here goes back to the pool at
    /// once; a queued one is released by DispatchPending after it is handled.
    /// </summary>
    private void Accept(ServerMessage? message)
    {
        // Nothing may follow the end of a connection in the queue.
        if (message == null || uplinkClosed)
        {
            ServerMessagePool.Release(message);
            return;
        }
        // Measured on the receiving thread, so the ping does not include the wait for the next
        // frame.
        if (message.Kind == ServerMessageKind.Pong)
        {
            Interlocked.Increment(ref pongsReceived);
            var now = Time.GetTimestamp();
            // Zero, negative and future stamps leave the last ping standing. Fractions are cut:
            // 41.9 ms shows as 41.
            if (message.Stamp > 0 && message.Stamp <= now)
                pingMilliseconds = (int)Math.Min(int.MaxValue, Time.GetElapsedTime(message.Stamp, now).TotalMilliseconds);
            ServerMessagePool.Release(message);
            return;
        }
        Receive(new InboundItem(message, RoomDisconnectCause.None, OpenFailed: false));
    }

    /// <summary>
    /// The item is queued before the signal is set. DispatchPending resets the signal before it
    /// takes items, so one arriving in between is either taken then or leaves the signal set for
    /// the next frame.
    /// </summary>
    private void Receive(InboundItem item)
    {
        inbox.Enqueue(item);
        inboxSignal.Set();
        InboxWake?.Invoke();
    }

    /// <summary>
    /// Handles one item for DispatchPending, which catches what is thrown and then releases the
    /// message: nothing may keep a reference to it. Player and master changes that arrive outside a
    /// room fail their guard and end in the default case.
    /// </summary>
    private void Handle(InboundItem item)
    {
        if (item.Message == null)
        {
            HandleConnectionEnd(item);
            return;
        }
        var message = item.Message;
        switch (message.Kind)
        {
            case ServerMessageKind.Welcome:
                IsConnected = true;
                State = AutoJoinLobby ? RoomConnectionState.JoinedLobby : RoomConnectionState.ConnectedToServer;
                OnConnectedToServer();
                break;
            case ServerMessageKind.RandomJoinFailed:
                // In a join-or-create the service goes on to create the room; its joined-room message follows.
                State = joinOrCreatePending && message.Code == ErrorCodes.NoMatchFound ? RoomConnectionState.CreatingRoom : OutsideRoomState;
                joinOrCreatePending = false;
                // Second step of the fallback set up in the Error case below. It is cleared before
                // the request is queued, so one fallback creates one room at most.
                if (joinOrCreateFallback is { } create && message.Code == ErrorCodes.NoMatchFound)
                {
                    joinOrCreateFallback = null;
                    Enqueue(create);
                }
                OnRandomJoinFailed(message.Code ?? "");
                break;
            case ServerMessageKind.CreateRoomFailed:
                State = OutsideRoomState;
                OnCreateRoomFailed(message.Code ?? "");
                break;
            case ServerMessageKind.JoinedRoom:
                HandleJoined(message.Room);
                break;
            case ServerMessageKind.PlayerEntered when room.IsIn:
                if (room.AddActor(message.Actor))
                    OnPlayerEnteredRoom(room.PlayerOf(message.Actor));
                break;
            case ServerMessageKind.PlayerLeft when room.IsIn:
                // Looked up before the removal, because the notice still has to pass the player
                // who left.
                var leaving = room.PlayerOf(message.Actor);
                if (room.RemoveActor(message.Actor))
                    OnPlayerLeftRoom(leaving);
                break;
            case ServerMessageKind.MasterChanged when room.IsIn:
                if (room.SetMaster(message.Actor))
                    OnMasterClientSwitched(room.PlayerOf(message.Actor));
                break;
            case ServerMessageKind.LeftRoom:
                // Cleared before the notice: a handler may start the next room operation at once,
                // which CanStartRoomOperation refuses while the room is still held.
                room.Clear();
                State = OutsideRoomState;
                OnLeftRoom();
                break;
            case ServerMessageKind.Call:
                HandleCall(message);
                break;
            // Must stand before the general Error case, which would end the operation. Clearing
            // lastJoinOrCreate makes a second InvalidControl fall through to that case.
            case ServerMessageKind.Error when joinOrCreatePending && message.Code == ErrorCodes.InvalidControl && lastJoinOrCreate is { } asked:
                // A server from before join-or-create: join, and create on the failure, as two steps.
                Log("Room client: the server does not know join-or-create; joining, then creating");
                lastJoinOrCreate = null;
                joinOrCreateFallback = new ClientControl
                {
                    Kind = ClientControlKind.CreateRoom,
                    Properties = asked.RoomProperties ?? asked.Properties,
                    MaxPlayers = asked.MaxPlayers,
                    RoomName = asked.RoomName,
                    ListedKeys = asked.ListedKeys,
                    IsVisible = asked.IsVisible,
                    IsOpen = asked.IsOpen,
                };
                Enqueue(new ClientControl { Kind = ClientControlKind.JoinRandom, Properties = asked.Properties, MaxPlayers = asked.MaxPlayers, MatchingMode = asked.MatchingMode });
                break;
            case ServerMessageKind.Error:
                // A refused leave returns to JoinedRoom and a refused join or create to the state
                // outside a room. Other states stay, as when closing the room to newcomers is
                // refused.
                if (State is RoomConnectionState.JoiningRoom or RoomConnectionState.CreatingRoom or RoomConnectionState.LeavingRoom)
                    State = room.IsIn ? RoomConnectionState.JoinedRoom : OutsideRoomState;
                Log("Room client: the server refused: " + message.Code);
                OnOperationRefused(message.Code ?? "");
                break;
            case ServerMessageKind.Closing:
                closingCause = CauseOf(message.Code);
                Log("Room client: the server closes the connection: " + message.Code);
                // Nothing follows a closing notice: hang up at once rather than wait for the server to cut the line.
                _ = CloseUplinkAsync();
                break;
            default:
                Log($"Room client: message {message.Kind} dropped (not expected now)");
                break;
        }
    }

    private RoomConnectionState OutsideRoomState =>
        AutoJoinLobby ? RoomConnectionState.JoinedLobby : RoomConnectionState.ConnectedToServer;

    private void HandleJoined(RoomSnapshot? snapshot)
    {
        // Both this player and the master must be among the listed players: with players 1 and 2,
        // a snapshot naming 3 as either is dropped and the room view stays untouched.
        if (snapshot == null || string.IsNullOrEmpty(snapshot.Name) || snapshot.Players == null
            || !snapshot.Players.Contains(snapshot.YourActor) || !snapshot.Players.Contains(snapshot.MasterActor))
        {
            Log("Room client: malformed room dropped");
            return;
        }
        resumeAsked = false;
        room.Enter(snapshot);
        droppedOutsideRoom.Clear();
        joinOrCreatePending = false;
        State = RoomConnectionState.JoinedRoom;
        OnJoinedRoom();
    }

    private void HandleCall(ServerMessage message)
    {
        var call = message.Call;
        // Outside a room, only the service is heard, and only after ResumeSeat until a room is
        // joined or the connection ends.
        if (!room.IsIn && !(resumeAsked && message.Actor == ServiceActor))
        {
            Log($"Room client: call {call?.Name} outside a room dropped");
            return;
        }
        // In a refereed room the service speaks for the match: a call claiming to come from a player is not believed.
        if (room.IsRefereed && message.Actor != ServiceActor)
        {
            Log($"Room client: call {call?.Name} from player {message.Actor} in a refereed room dropped");
            return;
        }
        var problem = CallValidator.Check(call, options.Limits);
        if (problem != null)
        {
            Log("Room client: received call dropped: " + problem);
            return;
        }
        // The list is rented and goes back when the handler returns, even by an exception, so a
        // handler must not keep it.
        var args = handlerArgs.Rent(call!.Args.Length, out var items);
        WireArgs.FromWire(call.Args, items);
        try
        {
            RunHandler(call.ViewId, call.Name, args, received: true);
        }
        finally
        {
            handlerArgs.Return(args);
        }
    }

    /// <summary>
    /// A received call's failure is logged here. One the game sends to itself lets the exception
    /// reach SendCall's caller.
    /// </summary>
    private void RunHandler(int viewId, string name, RemoteCallArgs args, bool received)
    {
        if (!views.TryGetValue(viewId, out var view))
        {
            Log($"Room client: call {name} for unknown view {viewId} dropped");
            return;
        }
        if (!view.TryGetHandler(name, out var handler))
        {
            Log($"Room client: view {viewId} has no handler {name}; call dropped");
            return;
        }
        if (!received)
        {
            handler(args);
            return;
        }
        try
        {
            handler(args);
        }
        catch (Exception e)
        {
            Log($"Room client: handler {name}{args} failed: {e}");
        }
    }

    /// <summary>
    /// Resets the connection's state before raising notices: first leaving the room, then the
    /// failure or disconnect. For example, after a closing notice for IdleTimeout our own hang-up
    /// reports DisconnectByClient, yet the game is told IdleTimeout.
    /// </summary>
    private void HandleConnectionEnd(InboundItem item)
    {
        var wasConnected = IsConnected;
        IsConnected = false;
        State = RoomConnectionState.Disconnected;
        var cause = closingCause != RoomDisconnectCause.None ? closingCause : item.ClosedCause;
        resumeAsked = false;
        closingCause = RoomDisconnectCause.None;
        if (room.IsIn)
        {
            room.Clear();
            OnLeftRoom();
        }
        // An end before the server's welcome counts as a failed connection, not as a disconnect.
        if (item.OpenFailed || !wasConnected)
        {
            OnConnectionFailed(cause);
            return;
        }
        OnDisconnected(cause);
        // Connect was asked for while Disconnecting and had to wait for this end.
        if (pendingConnectVersion is { } version)
        {
            pendingConnectVersion = null;
            Connect(version);
        }
    }

    /// <summary>
    /// A missing or unknown code becomes ProtocolError.
    /// </summary>
    private static RoomDisconnectCause CauseOf(string? code) => code switch
    {
        ErrorCodes.ServerShutdown => RoomDisconnectCause.ServerShutdown,
        ErrorCodes.InvalidVersion => RoomDisconnectCause.InvalidVersion,
        ErrorCodes.IdleTimeout => RoomDisconnectCause.IdleTimeout,
        ErrorCodes.HandshakeTimeout => RoomDisconnectCause.HandshakeTimeout,
        ErrorCodes.RateLimitExceeded or ErrorCodes.BatchTooLarge or ErrorCodes.OutboundOverflow => RoomDisconnectCause.LimitExceeded,
        // The server lost the rooms it shares with other servers: to this player, the connection is lost.
        ErrorCodes.RoomStoreUnavailable => RoomDisconnectCause.ConnectionLost,
        ErrorCodes.MessageSequenceBroken => RoomDisconnectCause.MessageSequenceBroken,
        _ => RoomDisconnectCause.ProtocolError,
    };
}

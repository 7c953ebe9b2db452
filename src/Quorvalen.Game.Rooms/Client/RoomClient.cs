using System.Collections.Concurrent;
using Quorvalen.Engine;
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>
/// The room client the game talks to, over any uplink. Everything received waits in a queue until the engine's
/// frame loop calls <see cref="DispatchPending"/>; what the game sends waits in an outbox that goes out at most
/// once per <see cref="RoomClientOptions.SendInterval"/>.
/// </summary>
public sealed partial class RoomClient : RoomClientNotices, IRoomClient, IRefereedSeat, IFrameDispatcher, IDisposable, IAsyncDisposable
{
    private readonly IRoomUplink uplink;
    private readonly RoomClientOptions options;
    private volatile bool sendsOnDispatch;
    private readonly ConcurrentQueue<InboundItem> inbox = new();
    private readonly RoomOutbox outbox = new();
    private SequenceChecker sequence = new();
    private readonly Dictionary<int, IRemoteCallReceiver> views = [];
    // What wakes the send loop of the current connection (none when sends go out on the frame's dispatch).
    private volatile SendSignal? sendSignal;
    private readonly ManualResetEventSlim inboxSignal = new(false);
    private readonly IAsyncDisposable? owned;
    private readonly RoomView room = new();

    // Handlers run on the main thread only, so one pool of argument lists serves every call.
    private readonly RemoteCallArgsPool handlerArgs = new();
    // Calls dropped for want of a room, each named in the log once until the next room: a game that goes on
    // sending every frame after the server is gone would otherwise write hundreds of lines a second.
    private readonly HashSet<string> droppedOutsideRoom = new(StringComparer.Ordinal);
    private volatile int pingMilliseconds;
    private volatile bool uplinkClosed;
    private volatile bool closeRequested;
    private long lastSendTicks;
    private long lastPingTicks;
    private RoomDisconnectCause closingCause;
    private Task? sendLoop;
    private string? pendingConnectVersion;
    private long wireMessagesSent;
    private long wireMessagesReceived;
    private long pongsReceived;
    private volatile bool pingRequested;
    private volatile int connectionGeneration;
    private bool joinOrCreatePending;
    private ClientControl? joinOrCreateFallback;
    private ClientControl? lastJoinOrCreate;
    private readonly object goodbyeGate = new();
    private Task? goodbye;

    internal RoomClient(IRoomUplink uplink, RoomClientOptions options, bool sendsOnDispatch, IAsyncDisposable? owned = null)
    {
        this.uplink = uplink;
        this.options = options;
        this.sendsOnDispatch = sendsOnDispatch;
        this.owned = owned;
        // A list of every length a call may have, for a received call and one its handler runs here: the first call
        // of a length, in the middle of a match, makes none.
        for (var count = 0; count <= RoomLimits.Default.MaxArgs; count++)
            handlerArgs.Reserve(count, HandlerDepth);
    }

    // Handlers nest one deep: a received call's handler that sends to all runs its own handler inside.
    private const int HandlerDepth = 2;

    /// <inheritdoc/>
    public bool AutoJoinLobby { get; set; } = true;

    /// <inheritdoc/>
    public bool IsConnected { get; private set; }

    /// <inheritdoc/>
    public bool InRoom => room.IsIn;

    /// <inheritdoc/>
    public RoomConnectionState State { get; private set; } = RoomConnectionState.NotConnected;

    /// <inheritdoc/>
    public string StateName => State.ToString();

    /// <inheritdoc/>
    public int PingMilliseconds => pingMilliseconds;

    /// <inheritdoc/>
    public bool IsMasterClient => room.IsIn && room.MyActor == room.MasterActor;

    /// <inheritdoc/>
    public IReadOnlyList<RoomPlayer> Players => room.Players;

    /// <inheritdoc/>
    public string? RoomName => room.IsIn ? room.Name : null;

    /// <summary>Calls the game asked to send; counts every call, including those that ran only locally.</summary>
    public long CallsSent { get; private set; }

    /// <summary>Wire messages sent so far.</summary>
    public long WireMessagesSent => Interlocked.Read(ref wireMessagesSent);

    /// <summary>Answers to pings received so far.</summary>
    public long PongsReceived => Interlocked.Read(ref pongsReceived);

    /// <summary>Sends a ping with the next wire message (at once if nothing waits). Its answer comes after the
    /// answers to everything sent before it, so it marks how far the server has got.</summary>
    public void PingNow()
    {
        pingRequested = true;
        sendSignal?.Set();
    }

    /// <summary>Whether the client waits for the server's answer to what it has sent: connecting, joining, creating,
    /// leaving or disconnecting. A client that sends at dispatch has sent nothing until its next dispatch.</summary>
    public bool AwaitsServer => State is RoomConnectionState.ConnectingToServer or RoomConnectionState.JoiningRoom
            or RoomConnectionState.CreatingRoom or RoomConnectionState.LeavingRoom or RoomConnectionState.Disconnecting
        && !(sendsOnDispatch && outbox.HoldsOperation);

    /// <summary>Waits until something has arrived for the next dispatch (a server message, the end of the connection),
    /// at most <paramref name="timeout"/>; true if something has. For a host between two frames, never for the game:
    /// a host that must not run ahead of the server waits here instead of sleeping a whole frame.</summary>
    public bool WaitForInbox(TimeSpan timeout) => inboxSignal.Wait(timeout);

    /// <summary>Called on the receiving thread each time something is queued for the next dispatch, for a host that
    /// sleeps on other things between frames and must wake for this too. It must be short and must not block.</summary>
    public Action? InboxWake { get; set; }

    /// <summary>Wire messages received from the server so far.</summary>
    public long WireMessagesReceived => Interlocked.Read(ref wireMessagesReceived);

    /// <inheritdoc/>
    public void Connect(string gameVersion)
    {
        if (State == RoomConnectionState.Disconnecting)
        {
            // A new match scene may ask before the old connection's end has been dispatched; connect right after it.
            pendingConnectVersion = gameVersion;
            return;
        }
        if (State is not (RoomConnectionState.NotConnected or RoomConnectionState.Disconnected))
        {
            Log($"Room client: Connect ignored while {State}");
            return;
        }
        // The previous connection's send loop sees the new generation and stops by itself.
        connectionGeneration++;
        sendLoop = null;
        outbox.Clear();
        lock (receiveGate)
        {
            sequence = new SequenceChecker();
            uplinkClosed = false;
            closeRequested = false;
            closingCause = RoomDisconnectCause.None;
        }
        State = RoomConnectionState.ConnectingToServer;
        if (!sendsOnDispatch)
            sendSignal = new SendSignal(Time);
        _ = OpenAsync(gameVersion);
    }

    /// <inheritdoc/>
    public void JoinRandomRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode)
    {
        if (!CanStartRoomOperation(nameof(JoinRandomRoom)))
            return;
        State = RoomConnectionState.JoiningRoom;
        Enqueue(new ClientControl
        {
            Kind = ClientControlKind.JoinRandom,
            Properties = new Dictionary<string, string>(expectedProperties, StringComparer.Ordinal),
            MaxPlayers = expectedMaxPlayers,
            MatchingMode = (byte)mode,
        });
    }

    /// <inheritdoc/>
    public void JoinRandomOrCreateRoom(IReadOnlyDictionary<string, string> expectedProperties, byte expectedMaxPlayers, MatchingMode mode, RoomOptions options)
    {
        if (!CanStartRoomOperation(nameof(JoinRandomOrCreateRoom)))
            return;
        State = RoomConnectionState.JoiningRoom;
        joinOrCreatePending = true;
        joinOrCreateFallback = null;
        lastJoinOrCreate = new ClientControl
        {
            Kind = ClientControlKind.JoinOrCreate,
            Properties = new Dictionary<string, string>(expectedProperties, StringComparer.Ordinal),
            RoomProperties = new Dictionary<string, string>(options.CustomProperties, StringComparer.Ordinal),
            MaxPlayers = expectedMaxPlayers,
            MatchingMode = (byte)mode,
            ListedKeys = options.PropertiesListedInLobby.ToArray(),
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
        };
        Enqueue(lastJoinOrCreate);
    }

    /// <inheritdoc/>
    public void CreateRoom(string? roomName, RoomOptions options)
    {
        if (!CanStartRoomOperation(nameof(CreateRoom)))
            return;
        State = RoomConnectionState.CreatingRoom;
        Enqueue(RoomControl(ClientControlKind.CreateRoom, roomName, options, options.IsVisible));
    }

    // The fields a room this client asks for carries, whether it creates the room or names one to join or create.
    private static ClientControl RoomControl(ClientControlKind kind, string? roomName, RoomOptions options, bool isVisible) => new()
    {
        Kind = kind,
        RoomName = roomName,
        MaxPlayers = options.MaxPlayers,
        Properties = new Dictionary<string, string>(options.CustomProperties, StringComparer.Ordinal),
        ListedKeys = options.PropertiesListedInLobby.ToArray(),
        IsVisible = isVisible,
        IsOpen = options.IsOpen,
    };

    private bool resumeAsked;

    /// <summary>The actor number the service's own messages carry.</summary>
    public const int ServiceActor = 0;

    /// <inheritdoc/>
    public bool IsRefereed => room.IsIn && room.IsRefereed;

    /// <inheritdoc/>
    public string? ResumeToken => room.IsIn ? room.ResumeToken : null;

    /// <inheritdoc/>
    public void ResumeSeat(string token)
    {
        if (!CanStartRoomOperation(nameof(ResumeSeat)))
            return;
        State = RoomConnectionState.JoiningRoom;
        // A match that ended meanwhile is told after the refusal, outside any room: the service's word still counts.
        resumeAsked = true;
        Enqueue(new ClientControl { Kind = ClientControlKind.Resume, ResumeToken = token });
    }

    /// <inheritdoc/>
    public void JoinOrCreateNamedRoom(string roomName, RoomOptions options)
    {
        if (!CanStartRoomOperation(nameof(JoinOrCreateNamedRoom)))
            return;
        State = RoomConnectionState.JoiningRoom;
        // A named room is never visible to random joins; the service enforces it, the client does not ask otherwise.
        Enqueue(RoomControl(ClientControlKind.JoinOrCreateNamed, roomName, options, isVisible: false));
    }

    /// <inheritdoc/>
    public void CloseRoom()
    {
        if (!room.IsIn)
        {
            Log("Room client: CloseRoom outside a room ignored");
            return;
        }
        room.IsOpen = false;
        Enqueue(new ClientControl { Kind = ClientControlKind.SetRoomOpen, IsOpen = false });
    }

    /// <inheritdoc/>
    public void LeaveRoom()
    {
        if (!room.IsIn || State == RoomConnectionState.LeavingRoom)
        {
            Log("Room client: LeaveRoom outside a room ignored");
            return;
        }
        State = RoomConnectionState.LeavingRoom;
        Enqueue(new ClientControl { Kind = ClientControlKind.LeaveRoom });
    }

    /// <inheritdoc/>
    public void Disconnect()
    {
        if (State is RoomConnectionState.NotConnected or RoomConnectionState.Disconnected or RoomConnectionState.Disconnecting)
            return;
        State = RoomConnectionState.Disconnecting;
        closeRequested = true;
        if (sendsOnDispatch || sendLoop == null)
        {
            SendDue(force: true);
            _ = CloseUplinkAsync();
        }
        else
        {
            sendSignal?.Set(urgent: true);
        }
    }

    /// <inheritdoc/>
    public void RegisterView(int viewId, IRemoteCallReceiver receiver) =>
        views[viewId] = receiver ?? throw new ArgumentNullException(nameof(receiver));

    /// <inheritdoc/>
    public void UnregisterView(int viewId) => views.Remove(viewId);

    /// <inheritdoc/>
    public void SendCall(int viewId, string callName, RoomTargets targets, params ReadOnlySpan<RemoteCallArg> args)
    {
        if (!room.IsIn)
        {
            if (droppedOutsideRoom.Add(callName ?? ""))
                Log($"Room client: call {callName} outside a room dropped (further ones not logged until the next room)");
            return;
        }
        var call = outbox.RentCall();
        call.ViewId = viewId;
        call.Name = callName ?? "";
        call.Targets = (byte)targets;
        var wireArgs = call.UseArgs(args.Length);
        for (var i = 0; i < args.Length; i++)
            WireArgs.ToWire(args[i], wireArgs[i]);
        var problem = CallValidator.Check(call, options.Limits);
        if (problem != null)
        {
            outbox.ReturnCall(call);
            Log($"Room client: call {callName} dropped: {problem}");
            return;
        }
        CallsSent++;
        var name = call.Name;
        // From here the call belongs to the outbox (a send loop may take and return it at any time).
        Enqueue(call);
        if (targets is RoomTargets.All or RoomTargets.AllBuffered)
        {
            var local = handlerArgs.Rent(args);
            try
            {
                RunHandler(viewId, name, local, received: false);
            }
            finally
            {
                handlerArgs.Return(local);
            }
        }
    }

    /// <inheritdoc/>
    public void DispatchPending()
    {
        if (sendsOnDispatch)
            SendDue(force: false);
        // Reset before taking: whatever arrives after this sets it again for the next frame.
        if (inboxSignal.IsSet)
            inboxSignal.Reset();
        if (inbox.IsEmpty)
            return;
        var count = inbox.Count;
        for (var i = 0; i < count && inbox.TryDequeue(out var item); i++)
        {
            try
            {
                Handle(item);
            }
            catch (Exception e)
            {
                Log($"Room client: handling {item.Message?.Kind.ToString() ?? "connection end"} failed: {e}");
            }
            finally
            {
                // Handled: nothing here reads the message again.
                ServerMessagePool.Release(item.Message);
            }
        }
    }

    /// <summary>Starts the goodbye (see <see cref="DisposeAsync"/>) and returns at once: it goes on in the background.</summary>
    public void Dispose() => _ = Goodbye();

    /// <summary>Says goodbye: flushes what waits, closes the connection and stops what this client started (a hosted
    /// server, rooms of its own), within <see cref="RoomClientOptions.CloseTimeout"/> in all; a step still running then
    /// is left to finish in the background, with a log line. Meant for the end of the program, after the last frame;
    /// never throws, and a second call waits for the same goodbye.</summary>
    public ValueTask DisposeAsync() => new(Goodbye());

    private Task Goodbye()
    {
        lock (goodbyeGate)
            return goodbye ??= SayGoodbyeAsync();
    }

    private async Task SayGoodbyeAsync()
    {
        closeRequested = true;
        sendSignal?.Set(urgent: true);
        var started = Time.GetTimestamp();
        // Let the send loop flush and close the connection itself before it is torn down under it.
        if (sendLoop is { } loop)
            await WithinCloseTimeAsync(() => loop, started, "sending the last messages").ConfigureAwait(false);
        await WithinCloseTimeAsync(() => uplink.DisposeAsync().AsTask(), started, "closing the connection").ConfigureAwait(false);
        if (owned is not null)
            await WithinCloseTimeAsync(() => owned.DisposeAsync().AsTask(), started, "stopping the rooms it started").ConfigureAwait(false);
    }

    private async Task WithinCloseTimeAsync(Func<Task> step, long started, string what)
    {
        try
        {
            var left = options.CloseTimeout - Time.GetElapsedTime(started);
            await step().WaitAsync(left > TimeSpan.Zero ? left : TimeSpan.Zero, Time).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Log($"Room client: {what} takes longer than the {options.CloseTimeout.TotalSeconds:0.#} s of the goodbye; left to the background");
        }
        catch (Exception e)
        {
            Log($"Room client: {what} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private bool CanStartRoomOperation(string operation)
    {
        if (!IsConnected || State is RoomConnectionState.Disconnecting)
        {
            Log($"Room client: {operation} before connecting ignored");
            return false;
        }
        if (room.IsIn || State is RoomConnectionState.JoiningRoom or RoomConnectionState.CreatingRoom)
        {
            Log($"Room client: {operation} while {State} ignored");
            return false;
        }
        return true;
    }

    private void Enqueue(object item)
    {
        outbox.Add(item);
        // A room operation goes at once (see the send loop); a call waits for the send interval.
        sendSignal?.Set(urgent: item is ClientControl);
    }

    private TimeProvider Time => options.Time;

    private void Log(string line) => options.Log?.Invoke(line);
}

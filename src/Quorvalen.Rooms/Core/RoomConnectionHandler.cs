/*
 * Turns one client's messages into room store operations under a single lock, and decides which
 * faults end the connection. Hello has to succeed before Submit is accepted; Submit then handles a
 * message's calls, its control and its ping in that order. Protocol and rate faults go to Fail,
 * which closes for good, while a bad call or a misplaced room operation costs only an error
 * answer. A connection ends through Fail, with a notice, or Dropped, without one; both set the
 * closed flag that turns later messages away, take the player out of its room and have the service
 * forget the handler.
 */
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// The server side of one connection, whatever carries it: greeting, limits, and the room operations and calls
/// it passes to the store. The transport feeds it what arrives, one message at a time.
/// </summary>
public sealed class RoomConnectionHandler
{
    /// <summary>
    /// Held through each operation, store and sink calls included, because messages, the service's
    /// timeout sweep and its shutdown can arrive on different threads. The lock is re-entrant, so a
    /// sink may call back in on the same thread, but it must not wait for another thread that needs
    /// this gate.
    /// </summary>
    private readonly object gate = new();
    private readonly RoomService service;
    private readonly IServerMessageSink sink;
    /// <summary>
    /// The buckets are not thread-safe, so they are touched only while the gate is held.
    /// </summary>
    private readonly TokenBucket messageBucket;
    private readonly TokenBucket callBucket;
    private readonly TokenBucket byteBucket;
    private readonly RefusalLog refusals;
    private readonly bool transportCountsFrames;
    private readonly long openedAt;
    /// <summary>
    /// Moved by Hello and Submit but not by Frames, so keep-alive frames alone do not put off the
    /// idle timeout.
    /// </summary>
    private long lastActivity;
    /// <summary>
    /// Null until a greeting is accepted, and kept after closing; test closed, not this, to learn
    /// whether the connection is still open.
    /// </summary>
    private PlayerSession? session;
    /// <summary>
    /// Goes from false to true once and is written under the gate; IsClosed reads it without the
    /// lock, hence the volatile read there.
    /// </summary>
    private bool closed;

    internal RoomConnectionHandler(RoomService service, IServerMessageSink sink, string id, bool transportCountsFrames)
    {
        this.service = service;
        this.sink = sink;
        this.transportCountsFrames = transportCountsFrames;
        Id = id;
        var limits = service.Limits;
        var time = service.Time;
        messageBucket = new TokenBucket(limits.MessagesPerSecond, limits.MessageBurst, time);
        callBucket = new TokenBucket(limits.CallsPerSecond, limits.CallBurst, time);
        byteBucket = new TokenBucket(limits.InboundBytesPerSecond, limits.InboundByteBurst, time);
        refusals = new RefusalLog(service.Logger, time, limits.RefusalLogInterval, id);
        // Both clocks start at the opening, so a connection that never sends anything is measured
        // by the idle timeout too.
        openedAt = lastActivity = time.GetTimestamp();
    }

    /// <summary>The connection's id.</summary>
    public string Id { get; }

    /// <summary>Whether the connection has been closed by either side.</summary>
    public bool IsClosed => Volatile.Read(ref closed);

    private RoomLimits Limits => service.Limits;

    /// <summary>Inbound frames of any kind (transport keep-alives, calls of no method too) and the bytes they came
    /// in, as they arrive and before they are read: they count against the message and byte rates. Only for
    /// transports that report frames; their <see cref="Submit"/> then takes no token.</summary>
    public void Frames(int count, int bytes = 0)
    {
        lock (gate)
        {
            if (closed)
                return;
            // A bucket takes all or nothing and never holds more than its burst: with the default
            // burst of 120, a single report of 121 frames closes even a rested connection. Byte
            // tokens are taken only once the frame count has passed.
            if (!messageBucket.TryTake(count))
                Fail(ErrorCodes.RateLimitExceeded, "message rate over the limit");
            else if (bytes > 0 && !byteBucket.TryTake(bytes))
                Fail(ErrorCodes.RateLimitExceeded, "byte rate over the limit");
        }
    }

    /// <summary>The client's greeting.</summary>
    public void Hello(HelloRequest? request)
    {
        lock (gate)
        {
            if (closed)
                return;
            if (!transportCountsFrames && !messageBucket.TryTake(1))
            {
                Fail(ErrorCodes.RateLimitExceeded, "message rate over the limit");
                return;
            }
            lastActivity = service.Time.GetTimestamp();
            if (request == null)
            {
                Fail(ErrorCodes.MalformedMessage, "empty or unreadable greeting");
                return;
            }
            // A repeated greeting is only refused: the first session, and any room it is in, stays
            // as it was.
            if (session != null)
            {
                Refuse(ErrorCodes.AlreadyGreeted, "second greeting");
                return;
            }
            if (!ControlValidator.IsValidVersion(request?.Version, Limits))
            {
                Fail(ErrorCodes.InvalidVersion, "bad version string");
                return;
            }
            session = new PlayerSession(Id, request!.Version, sink);
            // The welcome carries the connection id in Code. It can go straight to the sink, since
            // no calls precede it whose order would matter.
            sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Welcome, Code = Id });
        }
    }

    /// <summary>One wire message of calls, a room operation and a ping. A refused call is dropped alone: the
    /// calls after it go on, and the message gets one error, the first refusal's.</summary>
    public void Submit(ClientBatch? batch)
    {
        lock (gate)
        {
            if (closed)
                return;
            if (session == null)
            {
                Fail(ErrorCodes.NotGreeted, "message before greeting");
                return;
            }
            lastActivity = service.Time.GetTimestamp();
            if (batch == null)
            {
                Fail(ErrorCodes.MalformedMessage, "empty or unreadable message");
                return;
            }
            var calls = batch.Calls ?? [];
            // Checked before any token is taken; at the default of 256, a message of 256 calls
            // passes and one of 257 closes the connection.
            if (calls.Length > Limits.MaxCallsPerBatch)
            {
                Fail(ErrorCodes.BatchTooLarge, $"{calls.Length} calls in one message");
                return;
            }
            // Call tokens are taken for the whole message before any call is sent, so going over
            // the rate sends none of them. With the default 1500 a second, an emptied bucket has
            // 150 tokens after 0.1 s: 150 calls pass, 151 close the connection.
            if ((!transportCountsFrames && !messageBucket.TryTake(1)) || !callBucket.TryTake(calls.Length))
            {
                Fail(ErrorCodes.RateLimitExceeded, "message or call rate over the limit");
                return;
            }
            if (service.Store is ISharedRoomStore shared)
                SendShared(shared, session, calls);
            else
                Send(session, calls);
            // Runs after the calls, so calls sent together with a LeaveRoom still go out while the
            // player is in the room.
            if (batch.Control != null)
                Apply(session, batch.Control);
            if (batch.PingStamp != 0)
            {
                // The rented pong starts with one holder, this method. Without a shared store,
                // Answer adds one for the sink, so the release below leaves the pong alive until
                // the sink lets go too; it must not be read here after that.
                var pong = service.Messages.RentPong(batch.PingStamp);
                Answer(session, pong);
                ServerMessagePool.Release(pong);
            }
        }
    }

    private void Send(PlayerSession player, WireCall?[] calls)
    {
        string? firstRefusal = null;
        foreach (var call in calls)
        {
            var problem = CallValidator.Check(call, Limits);
            // An invalid call never reaches the store. The store's null means the call was
            // accepted; otherwise it returns the refusal code.
            var code = problem != null ? ErrorCodes.InvalidCall : service.Store.SendCall(player, call!);
            if (code == null)
                continue;
            refusals.Note(code, problem ?? "call " + call!.Name);
            // Keeps the earliest code: if the second and fifth calls are refused, both are noted
            // but the client hears only the second's.
            firstRefusal ??= code;
        }
        if (firstRefusal != null)
            sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Error, Code = firstRefusal });
    }

    /// <summary>A shared store answers through its own road: this side's refusals go with the calls, so the one
    /// error and everything after it keep their place behind the calls.</summary>
    private void SendShared(ISharedRoomStore shared, PlayerSession player, WireCall?[] calls)
    {
        // A message with only a control or a ping has nothing to send here.
        if (calls.Length == 0)
            return;
        // Runs parallel to calls, null meaning not refused on this side: three calls with a bad
        // second one give null, InvalidCall, null. The calls array goes along unfiltered, so the
        // indexes must keep matching.
        var refused = new string?[calls.Length];
        for (var i = 0; i < calls.Length; i++)
        {
            if (CallValidator.Check(calls[i], Limits) is { } problem)
            {
                refusals.Note(ErrorCodes.InvalidCall, problem);
                refused[i] = ErrorCodes.InvalidCall;
            }
        }
        shared.SendCalls(player, calls, refused);
    }

    /// <summary>
    /// Replies to a greeted player go through here rather than straight to the sink, so that with a
    /// shared store they stay behind the calls already handed to it. On the direct path the sink
    /// becomes one more holder and releases the message itself.
    /// </summary>
    private void Answer(PlayerSession player, ServerMessage message)
    {
        if (service.Store is ISharedRoomStore shared)
        {
            shared.Answer(player, message);
        }
        else
        {
            ServerMessagePool.Hold(message);
            sink.Deliver(message);
        }
    }

    /// <summary>Closes the connection from the server's side, telling the client why.</summary>
    public void Close(string code, string reason)
    {
        lock (gate)
        {
            // Without this test a second close would send another notice and leave the store
            // twice.
            if (!closed)
                Fail(code, reason);
        }
    }

    /// <summary>
    /// The service marks every handler before it closes the first one. A connection not yet greeted
    /// has no session to mark.
    /// </summary>
    internal void MarkShuttingDown()
    {
        lock (gate)
        {
            if (session != null)
                session.ShuttingDown = true;
        }
    }

    /// <summary>The transport is gone: take the player out of its room without a word to it.</summary>
    public void Dropped()
    {
        lock (gate)
        {
            if (closed)
                return;
            closed = true;
            if (session != null)
                service.Store.Leave(session, tellLeaver: false);
            // Removes the entry only if it still maps this id to this handler, so a newer
            // connection under the same id stays registered.
            service.Forget(this);
        }
    }

    /// <summary>
    /// Called by the service's sweep with one timestamp for all handlers. A message handled after
    /// that timestamp was taken makes the elapsed time negative, which counts as not timed out.
    /// </summary>
    internal void CheckTimeouts(long now)
    {
        lock (gate)
        {
            if (closed)
                return;
            var time = service.Time;
            // The comparison is strict and runs only at sweeps, so a 10 s limit takes effect at
            // the first sweep past 10 s, normally within another half second.
            if (session == null && Limits.HandshakeTimeout > TimeSpan.Zero && time.GetElapsedTime(openedAt, now) > Limits.HandshakeTimeout)
                Fail(ErrorCodes.HandshakeTimeout, "no greeting in time");
            else if (Limits.IdleTimeout > TimeSpan.Zero && time.GetElapsedTime(lastActivity, now) > Limits.IdleTimeout)
                Fail(ErrorCodes.IdleTimeout, "silent for too long");
        }
    }

    private void Apply(PlayerSession player, ClientControl control)
    {
        var problem = ControlValidator.Check(control, Limits);
        if (problem != null)
        {
            refusals.Note(ErrorCodes.InvalidControl, problem);
            // The answer takes the failure kind that belongs to the requested operation; kinds
            // without one, such as Resume, get a plain error.
            var kind = control.Kind switch
            {
                ClientControlKind.JoinRandom or ClientControlKind.JoinOrCreate => ServerMessageKind.RandomJoinFailed,
                ClientControlKind.CreateRoom or ClientControlKind.JoinOrCreateNamed => ServerMessageKind.CreateRoomFailed,
                _ => ServerMessageKind.Error,
            };
            Answer(player, new ServerMessage { Kind = kind, Code = ErrorCodes.InvalidControl });
            return;
        }
        var inRoom = player.RoomName != null;
        switch (control.Kind)
        {
            // The two guarded cases have to stay above the plain ones: they catch operations that
            // do not fit the player's state, so each join, create or resume below starts outside a
            // room, and each leave or open change inside one.
            case ClientControlKind.JoinRandom or ClientControlKind.CreateRoom or ClientControlKind.JoinOrCreate or ClientControlKind.Resume or ClientControlKind.JoinOrCreateNamed when inRoom:
                Refuse(ErrorCodes.AlreadyInRoom, "second room");
                break;
            case ClientControlKind.SetRoomOpen or ClientControlKind.LeaveRoom when !inRoom:
                Refuse(ErrorCodes.NotInRoom, control.Kind.ToString());
                break;
            case ClientControlKind.JoinRandom:
                service.Store.JoinRandom(player, QueryOf(control));
                break;
            case ClientControlKind.CreateRoom:
                service.Store.Create(player, CreationOf(control, control.Properties));
                break;
            case ClientControlKind.JoinOrCreate:
                // Properties is the search filter, and also what a new room gets when
                // RoomProperties is null, so that room carries the values searched for. An empty
                // but non-null RoomProperties creates a room without properties.
                service.Store.JoinOrCreate(player, QueryOf(control), CreationOf(control, control.RoomProperties ?? control.Properties));
                break;
            case ClientControlKind.JoinOrCreateNamed:
                service.Store.JoinOrCreateNamed(player, CreationOf(control, control.Properties));
                break;
            case ClientControlKind.SetRoomOpen:
                service.Store.SetOpen(player, control.IsOpen);
                break;
            case ClientControlKind.LeaveRoom:
                service.Store.Leave(player, tellLeaver: true);
                break;
            case ClientControlKind.Resume:
                service.Store.Resume(player, control.ResumeToken!);
                break;
        }
    }

    private static RandomJoinQuery QueryOf(ClientControl control) =>
        new(control.Properties ?? [], control.MaxPlayers, (JoinMatching)control.MatchingMode);

    private static RoomCreation CreationOf(ClientControl control, Dictionary<string, string>? properties) =>
        new(control.RoomName, control.MaxPlayers, properties ?? [], control.ListedKeys ?? [], control.IsVisible, control.IsOpen);

    /// <summary>
    /// Logs and answers but leaves the connection open, unlike Fail.
    /// </summary>
    private void Refuse(string code, string what)
    {
        refusals.Note(code, what);
        var refusal = new ServerMessage { Kind = ServerMessageKind.Error, Code = code };
        if (session != null)
            Answer(session, refusal);
        else
            sink.Deliver(refusal);
    }

    /// <summary>
    /// The caller must hold the gate and have seen closed as false. Setting closed first makes a
    /// Dropped call set off by Terminate return at once instead of leaving the room again. The
    /// closing notice is delivered before Terminate so that it precedes the hang-up, and it is the
    /// leaver's only word, hence tellLeaver false.
    /// </summary>
    private void Fail(string code, string reason)
    {
        service.Logger.LogInformation("Connection {Id} closed ({Code}): {Reason}", Id, code, reason);
        closed = true;
        if (session != null)
            service.Store.Leave(session, tellLeaver: false);
        sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Closing, Code = code });
        sink.Terminate();
        service.Forget(this);
    }
}

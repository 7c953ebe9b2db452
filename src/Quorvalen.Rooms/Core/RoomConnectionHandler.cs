using Microsoft.Extensions.Logging;
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// The server side of one connection, whatever carries it: greeting, limits, and the room operations and calls
/// it passes to the store. The transport feeds it what arrives, one message at a time.
/// </summary>
public sealed class RoomConnectionHandler
{
    private readonly object gate = new();
    private readonly RoomService service;
    private readonly IServerMessageSink sink;
    private readonly TokenBucket messageBucket;
    private readonly TokenBucket callBucket;
    private readonly long openedAt = Environment.TickCount64;
    private long lastActivity = Environment.TickCount64;
    private PlayerSession? session;
    private bool closed;

    internal RoomConnectionHandler(RoomService service, IServerMessageSink sink, string id)
    {
        this.service = service;
        this.sink = sink;
        Id = id;
        var limits = service.Limits;
        messageBucket = new TokenBucket(limits.MessagesPerSecond, limits.MessageBurst);
        callBucket = new TokenBucket(limits.CallsPerSecond, limits.CallBurst);
    }

    /// <summary>The connection's id.</summary>
    public string Id { get; }

    /// <summary>Whether the connection has been closed by either side.</summary>
    public bool IsClosed
    {
        get { lock (gate) return closed; }
    }

    private RoomLimits Limits => service.Limits;

    /// <summary>The client's greeting.</summary>
    public void Hello(HelloRequest? request)
    {
        lock (gate)
        {
            if (closed)
                return;
            lastActivity = Environment.TickCount64;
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
            sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Welcome, Code = Id });
        }
    }

    /// <summary>One wire message of calls, a room operation and a ping.</summary>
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
            lastActivity = Environment.TickCount64;
            if (batch == null)
            {
                Fail(ErrorCodes.MalformedMessage, "empty message");
                return;
            }
            var calls = batch.Calls ?? [];
            if (calls.Length > Limits.MaxCallsPerBatch)
            {
                Fail(ErrorCodes.BatchTooLarge, $"{calls.Length} calls in one message");
                return;
            }
            if (!messageBucket.TryTake(1) || !callBucket.TryTake(calls.Length))
            {
                Fail(ErrorCodes.RateLimitExceeded, "message or call rate over the limit");
                return;
            }
            string? refused = null;
            foreach (var call in calls)
            {
                var problem = CallValidator.Check(call, Limits);
                if (problem != null)
                {
                    service.Logger.LogInformation("Connection {Id}: call refused: {Problem}", Id, problem);
                    refused ??= ErrorCodes.InvalidCall;
                    continue;
                }
                refused ??= service.Store.SendCall(session, call);
            }
            if (refused != null)
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Error, Code = refused });
            if (batch.Control != null)
                Apply(session, batch.Control);
            if (batch.PingStamp != 0)
                sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Pong, Stamp = batch.PingStamp });
        }
    }

    /// <summary>Closes the connection from the server's side, telling the client why.</summary>
    public void Close(string code, string reason)
    {
        lock (gate)
        {
            if (!closed)
                Fail(code, reason);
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
            service.Forget(this);
        }
    }

    internal void CheckTimeouts(long now)
    {
        lock (gate)
        {
            if (closed)
                return;
            if (session == null && Limits.HandshakeTimeout > TimeSpan.Zero && now - openedAt > Limits.HandshakeTimeout.TotalMilliseconds)
                Fail(ErrorCodes.HandshakeTimeout, "no greeting in time");
            else if (Limits.IdleTimeout > TimeSpan.Zero && now - lastActivity > Limits.IdleTimeout.TotalMilliseconds)
                Fail(ErrorCodes.IdleTimeout, "silent for too long");
        }
    }

    private void Apply(PlayerSession player, ClientControl control)
    {
        var problem = ControlValidator.Check(control, Limits);
        if (problem != null)
        {
            service.Logger.LogInformation("Connection {Id}: operation refused: {Problem}", Id, problem);
            var kind = control.Kind switch
            {
                ClientControlKind.JoinRandom => ServerMessageKind.RandomJoinFailed,
                ClientControlKind.CreateRoom => ServerMessageKind.CreateRoomFailed,
                _ => ServerMessageKind.Error,
            };
            sink.Deliver(new ServerMessage { Kind = kind, Code = ErrorCodes.InvalidControl });
            return;
        }
        var inRoom = player.RoomName != null;
        switch (control.Kind)
        {
            case ClientControlKind.JoinRandom or ClientControlKind.CreateRoom when inRoom:
                Refuse(ErrorCodes.AlreadyInRoom, "second room");
                break;
            case ClientControlKind.SetRoomOpen or ClientControlKind.LeaveRoom when !inRoom:
                Refuse(ErrorCodes.NotInRoom, control.Kind.ToString());
                break;
            case ClientControlKind.JoinRandom:
                service.Store.JoinRandom(player, new RandomJoinQuery(
                    control.Properties ?? [], control.MaxPlayers, (MatchingMode)control.MatchingMode));
                break;
            case ClientControlKind.CreateRoom:
                service.Store.Create(player, new RoomCreation(
                    control.RoomName, control.MaxPlayers, control.Properties ?? [], control.ListedKeys ?? [],
                    control.IsVisible, control.IsOpen));
                break;
            case ClientControlKind.SetRoomOpen:
                service.Store.SetOpen(player, control.IsOpen);
                break;
            case ClientControlKind.LeaveRoom:
                service.Store.Leave(player, tellLeaver: true);
                break;
        }
    }

    private void Refuse(string code, string what)
    {
        service.Logger.LogInformation("Connection {Id}: refused ({Code}): {What}", Id, code, what);
        sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Error, Code = code });
    }

    private void Fail(string code, string reason)
    {
        service.Logger.LogWarning("Connection {Id} closed ({Code}): {Reason}", Id, code, reason);
        closed = true;
        if (session != null)
            service.Store.Leave(session, tellLeaver: false);
        sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Closing, Code = code });
        sink.Terminate();
        service.Forget(this);
    }
}

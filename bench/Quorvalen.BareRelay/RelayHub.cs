/*
 * Relays through static maps keyed by connection id, since SignalR makes a new hub object for each
 * call. Connecting creates the sequence counter, a control in a batch goes to Pair, and later
 * calls go to the partner found there. Replies and relayed calls leave through Send, which numbers
 * batches per receiver.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.SignalR;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.BareRelay;

/// <summary>
/// Pairs each creator with the next joiner of its pool and relays every call to the partner, one message in,
/// one message out, with the sequence numbers and answers our client expects. No limits, no checks, no queue.
/// </summary>
public sealed class RelayHub : Hub<IRoomHubClient>, IRoomHubServer
{
    private static readonly ConcurrentDictionary<string, ConcurrentQueue<string>> Waiting = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds each pair in both directions, so either side finds the other with one lookup.
    /// </summary>
    private static readonly ConcurrentDictionary<string, string> Partners = new(StringComparer.Ordinal);
    /// <summary>
    /// StrongBox gives Interlocked.Increment a field to take by reference, which a dictionary value
    /// cannot offer.
    /// </summary>
    private static readonly ConcurrentDictionary<string, StrongBox<long>> Sequences = new(StringComparer.Ordinal);

    public override Task OnConnectedAsync()
    {
        Sequences[Context.ConnectionId] = new StrongBox<long>();
        return Task.CompletedTask;
    }

    public void Hello(HelloRequest request) => Send(Context.ConnectionId, new ServerMessage { Kind = ServerMessageKind.Welcome, Code = Context.ConnectionId });

    public void Submit(ClientBatch batch)
    {
        var me = Context.ConnectionId;
        // Calls sent before pairing are dropped.
        if (batch.Calls is { Length: > 0 } calls && Partners.TryGetValue(me, out var partner))
            Send(partner, [.. calls.Select(c => new ServerMessage { Kind = ServerMessageKind.Call, Actor = 1, Call = c })]);
        if (batch.Control is { } control)
            Pair(me, control);
        if (batch.PingStamp != 0)
            Send(me, new ServerMessage { Kind = ServerMessageKind.Pong, Stamp = batch.PingStamp });
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        Sequences.TryRemove(Context.ConnectionId, out _);
        Partners.TryRemove(Context.ConnectionId, out _);
        return Task.CompletedTask;
    }

    private void Pair(string me, ClientControl control)
    {
        // Properties a=1 and b=2 give the pool "a=1,b=2"; the same pairs enumerated in another
        // order give a different pool.
        var pool = string.Join(",", (control.Properties ?? []).Select(p => p.Key + "=" + p.Value));
        if (control.Kind == ClientControlKind.CreateRoom)
        {
            Waiting.GetOrAdd(pool, _ => new ConcurrentQueue<string>()).Enqueue(me);
            Send(me, new ServerMessage { Kind = ServerMessageKind.JoinedRoom, Room = Snapshot(me, [1], 1) });
        }
        else if (Waiting.TryGetValue(pool, out var queue) && queue.TryDequeue(out var creator))
        {
            // Both directions are stored before either side is told, so a call sent in reply to
            // these messages finds its partner.
            Partners[me] = creator;
            Partners[creator] = me;
            Send(me, new ServerMessage { Kind = ServerMessageKind.JoinedRoom, Room = Snapshot(creator, [1, 2], 2) });
            Send(creator, new ServerMessage { Kind = ServerMessageKind.PlayerEntered, Actor = 2 });
        }
        else
        {
            Send(me, new ServerMessage { Kind = ServerMessageKind.RandomJoinFailed, Code = ErrorCodes.NoMatchFound });
        }
    }

    private static RoomSnapshot Snapshot(string name, int[] players, int you) =>
        new() { Name = name, MaxPlayers = 2, IsOpen = true, IsVisible = true, Players = players, MasterActor = 1, YourActor = you };

    private void Send(string connection, params ServerMessage[] messages)
    {
        // The first batch has Seq 1. The increment is atomic because a connection's own call and
        // its partner's can send to it at once; after a disconnect the counter is gone and nothing
        // is sent.
        if (Sequences.TryGetValue(connection, out var seq))
            _ = Clients.Client(connection).Receive(new ServerBatch { Seq = Interlocked.Increment(ref seq.Value), Messages = messages });
    }
}

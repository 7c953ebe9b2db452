using System.Collections.Concurrent;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>An uplink the test plays the server for: it records what the client sends and feeds it batches.</summary>
internal sealed class FakeUplink : IRoomUplink
{
    private long seq;

    /// <summary>The clock that stamps what is sent.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    public IUplinkReceiver? Receiver { get; private set; }

    public ConcurrentQueue<(long Ticks, ClientBatch Batch)> Sent { get; } = new();

    /// <summary>When set, answers every ping after this delay.</summary>
    public TimeSpan? PongDelay { get; set; }

    public Task OpenAsync(string version, IUplinkReceiver receiver)
    {
        Receiver = receiver;
        Feed(new ServerMessage { Kind = ServerMessageKind.Welcome, Code = "c1" });
        return Task.CompletedTask;
    }

    public Task SendAsync(ClientBatch batch)
    {
        // As a wire would: the client reuses the batch once the send has completed.
        Sent.Enqueue((Time.GetTimestamp(), Copy(batch)));
        if (batch.PingStamp != 0 && PongDelay is { } delay)
        {
            var stamp = batch.PingStamp;
            _ = Task.Delay(delay, Time).ContinueWith(_ => Feed(new ServerMessage { Kind = ServerMessageKind.Pong, Stamp = stamp }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return Task.CompletedTask;
    }

    public Task CloseAsync() => Task.CompletedTask;

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>Sends the messages as the next numbered batch.</summary>
    public void Feed(params ServerMessage[] messages) => FeedNumbered(Interlocked.Increment(ref seq), messages);

    public void FeedNumbered(long number, params ServerMessage[] messages) =>
        Receiver!.OnBatch(new ServerBatch { Seq = number, Messages = messages });

    public void Close(RoomDisconnectCause cause) => Receiver!.OnClosed(cause);

    /// <summary>Puts the client in a room of two as actor 2, with actor 1 as master.</summary>
    public void FeedJoinedRoom() => Feed(new ServerMessage
    {
        Kind = ServerMessageKind.JoinedRoom,
        Room = new RoomSnapshot { Name = "r", MaxPlayers = 2, IsOpen = true, IsVisible = true, Players = [1, 2], MasterActor = 1, YourActor = 2 },
    });

    private static ClientBatch Copy(ClientBatch batch) => new()
    {
        Calls = batch.Calls?.Select(c => new WireCall
        {
            ViewId = c.ViewId,
            Name = c.Name,
            Targets = c.Targets,
            Args = [.. c.Args.Select(a => new WireArg { Type = a.Type, I = a.I, F = a.F, S = a.S })],
        }).ToArray(),
        Control = batch.Control,
        PingStamp = batch.PingStamp,
    };

    public static ServerMessage CallFrom(int actor, WireCall call) => new() { Kind = ServerMessageKind.Call, Actor = actor, Call = call };
}

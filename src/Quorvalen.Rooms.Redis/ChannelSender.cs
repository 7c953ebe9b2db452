using StackExchange.Redis;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// What this server publishes to one server's channel, numbered in the order it is sent. While a publish is on
/// its way, the messages after it wait and go together in the next one: a busy server sends a few large publishes
/// instead of one per message, and a quiet one adds no wait at all. Messages are written straight into the
/// waiting batch, whose buffer is reused once Redis has answered its publish.
/// </summary>
internal sealed class ChannelSender(IDatabase db, string source, string process, Action<Exception, IReadOnlyList<string>> failed, ChannelTraffic? traffic = null)
{
    // Batches kept for reuse; one that grew past this for a burst is left to the collector.
    private const int KeptCapacity = 1 << 20;
    private readonly RedisChannel channel = RedisChannel.Literal(RedisKeys.Channel(process));
    private readonly byte[] sourceBytes = SourceField(source);
    private readonly Stack<ChannelBatch> free = new();
    private ChannelBatch? waiting;
    private long seq;
    private int inFlight;

    /// <summary>Queues one message (connection, kind and fields, each in the field form) from player
    /// <paramref name="sender"/>, who is closed if Redis cannot take it.</summary>
    public void Send(ReadOnlySpan<byte> message, string sender)
    {
        lock (free)
        {
            Waiting().Add(message, sender);
            if (inFlight == 0)
                PublishWaiting();
        }
    }

    /// <summary>Queues a 'D' message of calls (see <see cref="ChannelBatch.AddDirect"/>) from <paramref name="sender"/>.</summary>
    public void SendDirect(ReadOnlySpan<byte> connection, ReadOnlySpan<byte> room, ReadOnlySpan<byte> seat, ReadOnlySpan<byte> calls, string sender)
    {
        lock (free)
        {
            Waiting().AddDirect(connection, room, seat, calls, sender);
            if (inFlight == 0)
                PublishWaiting();
        }
    }

    /// <summary>Publishes what waits now, so that a command sent after this returns cannot overtake it.</summary>
    public void Flush()
    {
        lock (free)
        {
            if (waiting is { IsEmpty: false })
                PublishWaiting();
        }
    }

    private ChannelBatch Waiting() => waiting ??= free.Count > 0 ? free.Pop() : new ChannelBatch(sourceBytes);

    private void PublishWaiting()
    {
        var batch = waiting!;
        waiting = null;
        inFlight++;
        traffic?.Sent(batch.Senders.Count);
        Task sent;
        try
        {
            sent = db.PublishAsync(channel, batch.Seal(++seq));
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            sent = Task.FromException(e);
        }
        sent.ContinueWith((task, state) => Completed(task, (ChannelBatch)state!), batch, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static byte[] SourceField(string source)
    {
        var text = System.Text.Encoding.UTF8.GetBytes(source);
        var field = new byte[Fields.Size(text.Length)];
        Fields.Put(field, text);
        return field;
    }

    private void Completed(Task task, ChannelBatch batch)
    {
        // A failed publish may still sit in the client's queue for a later write: its buffer is never reused.
        if (task.Exception is { } problem)
            failed(problem.InnerException!, batch.Senders);
        lock (free)
        {
            if (task.Exception is null && batch.Capacity <= KeptCapacity)
            {
                batch.Reset();
                free.Push(batch);
            }
            inFlight--;
            if (inFlight == 0 && waiting is { IsEmpty: false })
                PublishWaiting();
        }
    }
}

using StackExchange.Redis;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// What this server publishes to one server's channel, numbered in the order it is sent. While a publish is on
/// its way, the messages after it wait and go together in the next one: a busy server sends a few large publishes
/// instead of one per message, and a quiet one adds no wait at all.
/// </summary>
internal sealed class ChannelSender(IDatabase db, string source, string process, Action<Exception, IReadOnlyList<string>> failed)
{
    private readonly RedisChannel channel = RedisChannel.Literal(RedisKeys.Channel(process));
    private readonly List<byte[]> waiting = [];
    private readonly List<string> senders = [];
    private long seq;
    private int inFlight;

    /// <summary>Queues one message (connection, kind and fields, each in the field form) from player
    /// <paramref name="sender"/>, who is closed if Redis cannot take it.</summary>
    public void Send(byte[] message, string sender)
    {
        lock (waiting)
        {
            waiting.Add(message);
            senders.Add(sender);
            if (inFlight == 0)
                PublishWaiting();
        }
    }

    /// <summary>Publishes what waits now, so that a command sent after this returns cannot overtake it.</summary>
    public void Flush()
    {
        lock (waiting)
        {
            if (waiting.Count > 0)
                PublishWaiting();
        }
    }

    private void PublishWaiting()
    {
        var envelope = new List<byte>(64 + waiting.Sum(m => m.Length + 8));
        Envelope.Write(envelope, source);
        Envelope.Write(envelope, (++seq).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (waiting.Count == 1)
        {
            envelope.AddRange(waiting[0]);
        }
        else
        {
            Envelope.Write(envelope, "");
            Envelope.Write(envelope, "M");
            foreach (var message in waiting)
                Envelope.Write(envelope, message);
        }
        var from = senders.ToArray();
        waiting.Clear();
        senders.Clear();
        inFlight++;
        Task sent;
        try
        {
            sent = db.PublishAsync(channel, envelope.ToArray());
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            sent = Task.FromException(e);
        }
        sent.ContinueWith((task, state) => Completed(task, (string[])state!), from, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Completed(Task task, string[] from)
    {
        if (task.Exception is { } problem)
            failed(problem.InnerException!, from);
        lock (waiting)
        {
            inFlight--;
            if (inFlight == 0 && waiting.Count > 0)
                PublishWaiting();
        }
    }
}

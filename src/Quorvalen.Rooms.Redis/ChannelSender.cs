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
    private readonly byte[] sourceBytes = SourceField(source);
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
        var number = ++seq;
        var size = sourceBytes.Length + Fields.NumberSize(number);
        if (waiting.Count == 1)
            size += waiting[0].Length;
        else
        {
            size += Fields.Size(0) + Fields.Size(1);
            foreach (var message in waiting)
                size += Fields.Size(message.Length);
        }
        var envelope = new byte[size];
        var span = envelope.AsSpan();
        sourceBytes.CopyTo(span);
        var at = sourceBytes.Length;
        at += Fields.PutNumber(span[at..], number);
        if (waiting.Count == 1)
        {
            waiting[0].CopyTo(span[at..]);
        }
        else
        {
            at += Fields.Put(span[at..], []);
            at += Fields.Put(span[at..], "M"u8);
            foreach (var message in waiting)
                at += Fields.Put(span[at..], message);
        }
        var from = senders.ToArray();
        waiting.Clear();
        senders.Clear();
        inFlight++;
        Task sent;
        try
        {
            sent = db.PublishAsync(channel, envelope);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            sent = Task.FromException(e);
        }
        sent.ContinueWith((task, state) => Completed(task, (string[])state!), from, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static byte[] SourceField(string source)
    {
        var text = System.Text.Encoding.UTF8.GetBytes(source);
        var field = new byte[Fields.Size(text.Length)];
        Fields.Put(field, text);
        return field;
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

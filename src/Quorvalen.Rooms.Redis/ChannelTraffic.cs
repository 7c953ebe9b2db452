namespace Quorvalen.Rooms.Redis;

/// <summary>
/// How many publishes this process sent to and read from the servers' channels, and how many messages they
/// carried: what a relayed call costs depends on how many of them share a publish.
/// </summary>
internal sealed class ChannelTraffic
{
    private long publishesSent;
    private long messagesSent;
    private long publishesReceived;
    private long messagesReceived;

    public void Sent(int messages)
    {
        Interlocked.Increment(ref publishesSent);
        Interlocked.Add(ref messagesSent, messages);
    }

    public void Received(int messages)
    {
        Interlocked.Increment(ref publishesReceived);
        Interlocked.Add(ref messagesReceived, messages);
    }

    public override string ToString()
    {
        long sent = Interlocked.Read(ref publishesSent), sentMessages = Interlocked.Read(ref messagesSent);
        long read = Interlocked.Read(ref publishesReceived), readMessages = Interlocked.Read(ref messagesReceived);
        return FormattableString.Invariant(
            $"sent {sent} publishes of {sentMessages} messages ({Per(sentMessages, sent):0.00} each), received {read} of {readMessages} ({Per(readMessages, read):0.00} each)");
    }

    private static double Per(long messages, long publishes) => publishes == 0 ? 0 : (double)messages / publishes;
}

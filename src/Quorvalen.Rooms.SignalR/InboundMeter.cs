namespace Quorvalen.Rooms.SignalR;

/// <summary>Bytes received on every connection of the server so far, for watching its load. Thread-safe.</summary>
public sealed class InboundMeter
{
    private long bytes;

    /// <summary>Bytes received so far.</summary>
    public long Bytes => Interlocked.Read(ref bytes);

    internal void Add(long count) => Interlocked.Add(ref bytes, count);
}

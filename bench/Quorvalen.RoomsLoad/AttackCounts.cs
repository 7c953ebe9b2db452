/*
 * Keeps running totals that only grow, so a rate comes from subtracting an earlier Snapshot from a
 * later one.
 */
namespace Quorvalen.RoomsLoad;

/// <summary>What the hostile clients did, counted from many threads.</summary>
internal sealed class AttackCounts
{
    private long connections;
    private long messages;
    private long bytes;
    private long cuts;

    public void Connected() => Interlocked.Increment(ref connections);

    public void Sent(int count, int size)
    {
        Interlocked.Add(ref messages, count);
        // Size is per message; widening first keeps the product from overflowing an int.
        Interlocked.Add(ref bytes, (long)count * size);
    }

    public void Cut() => Interlocked.Increment(ref cuts);

    /// <summary>
    /// Four separate reads, so the totals may be moments apart.
    /// </summary>
    public (long Connections, long Messages, long Bytes, long Cuts) Snapshot() =>
        (Interlocked.Read(ref connections), Interlocked.Read(ref messages), Interlocked.Read(ref bytes), Interlocked.Read(ref cuts));
}

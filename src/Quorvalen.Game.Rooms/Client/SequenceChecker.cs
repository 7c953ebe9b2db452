using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>Puts numbered server batches back in order; a gap that does not fill soon breaks the connection.</summary>
internal sealed class SequenceChecker
{
    private const int MaxHeld = 64;
    private readonly SortedDictionary<long, ServerBatch> held = [];
    private long expected = 1;

    /// <summary>Takes <paramref name="batch"/> and hands on every batch now in order. False when the order is lost
    /// for good. Not thread-safe.</summary>
    public bool Accept(ServerBatch batch, Action<ServerBatch> inOrder, Action<string> log)
    {
        if (batch.Seq < expected)
        {
            log($"Room client: dropped repeated message {batch.Seq}");
            return true;
        }
        if (batch.Seq > expected)
        {
            log($"Room client: message {batch.Seq} before {expected}; held back");
            held[batch.Seq] = batch;
            return held.Count <= MaxHeld;
        }
        inOrder(batch);
        expected++;
        while (held.Remove(expected, out var next))
        {
            inOrder(next);
            expected++;
        }
        return true;
    }
}

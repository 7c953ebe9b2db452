namespace Quorvalen.Game.Rooms.InMemory;

/// <summary>
/// Splits what the calling thread allocates between the service and its clients when both run in one process: bytes
/// inside the service's handling of a client's open, send or close (what a client takes in of the answers left
/// out), and bytes of the clients taking in what the service delivered. A server's share and a player's, measured
/// apart in one process. Timers of the service's clock run outside both: what they cost beyond <see
/// cref="ReceiveBytes"/> is the service's too.
/// </summary>
public sealed class InMemoryAllocationMeter
{
    // What this thread's clients have taken in so far, to leave out of a service call it happened inside.
    [ThreadStatic]
    private static long receivedOnThread;

    private long serviceBytes;
    private long receiveBytes;

    /// <summary>Bytes allocated inside the service's handling of the clients' calls, on their callers' threads.</summary>
    public long ServiceBytes => Interlocked.Read(ref serviceBytes);

    /// <summary>Bytes allocated by the clients taking in what the service delivered.</summary>
    public long ReceiveBytes => Interlocked.Read(ref receiveBytes);

    internal Mark Enter() => new(GC.GetAllocatedBytesForCurrentThread(), receivedOnThread);

    internal void LeaveService(Mark mark)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - mark.Bytes - (receivedOnThread - mark.Received);
        Interlocked.Add(ref serviceBytes, bytes);
    }

    internal void LeaveReceive(Mark mark)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - mark.Bytes;
        receivedOnThread += bytes;
        Interlocked.Add(ref receiveBytes, bytes);
    }

    internal readonly record struct Mark(long Bytes, long Received);
}

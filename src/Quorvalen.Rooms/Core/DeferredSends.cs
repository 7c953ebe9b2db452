namespace Quorvalen.Rooms.Core;

/// <summary>
/// Lets a thread that is handling one incoming message start the sends it causes itself, once it is done with
/// the message and holds no lock, instead of handing each receiver's send to the thread pool. On a server of few
/// cores every trip through the pool's queue waits behind all the other work there, so a call that takes one trip
/// less reaches its receivers sooner under load. Sends started outside such a piece of work go to the pool.
/// </summary>
public static class DeferredSends
{
    [ThreadStatic]
    private static List<IThreadPoolWorkItem>? pending;
    [ThreadStatic]
    private static int depth;

    /// <summary>Opens a piece of work on this thread; sends deferred within it start when the outermost one ends.
    /// Only for synchronous work: the scope belongs to the thread.</summary>
    public static Scope Begin()
    {
        depth++;
        return new Scope(true);
    }

    /// <summary>Takes <paramref name="send"/> to start when this thread's piece of work ends; false outside one
    /// (the caller then queues it itself).</summary>
    public static bool TryDefer(IThreadPoolWorkItem send)
    {
        if (depth == 0)
            return false;
        (pending ??= []).Add(send);
        return true;
    }

    private static void End()
    {
        if (--depth > 0)
            return;
        var sends = pending;
        if (sends is not { Count: > 0 })
            return;
        // A send started here that opens a piece of work of its own fills a list of its own.
        pending = null;
        var i = 0;
        try
        {
            for (; i < sends.Count; i++)
                sends[i].Execute();
        }
        finally
        {
            // A start that threw must not leave the sends after it waiting forever.
            for (i++; i < sends.Count; i++)
                ThreadPool.UnsafeQueueUserWorkItem(sends[i], preferLocal: false);
            sends.Clear();
            pending ??= sends;
        }
    }

    /// <summary>The open piece of work; disposing it ends it.</summary>
    public readonly struct Scope(bool open) : IDisposable
    {
        /// <inheritdoc/>
        public void Dispose()
        {
            if (open)
                End();
        }
    }
}

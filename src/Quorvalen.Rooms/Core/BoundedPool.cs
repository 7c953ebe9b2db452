using System.Collections.Concurrent;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// Objects kept for reuse, at most <c>capacity</c> of them; any thread may rent and return. An empty pool makes
/// a new object, a full one lets the returned object go, so the pool bounds memory and never blocks.
/// </summary>
internal sealed class BoundedPool<T>(int capacity, Func<T> create) where T : class
{
    // A queue that never holds more than its largest segment reuses that segment and allocates nothing.
    private readonly ConcurrentQueue<T> free = new();
    private int count;

    /// <summary>Objects waiting to be rented now.</summary>
    public int Count => Volatile.Read(ref count);

    public T Rent()
    {
        if (free.TryDequeue(out var item))
        {
            Interlocked.Decrement(ref count);
            return item;
        }
        return create();
    }

    /// <summary>Gives <paramref name="item"/> back; the caller must hold no reference to it afterwards.</summary>
    public void Return(T item)
    {
        if (Interlocked.Increment(ref count) > capacity)
        {
            Interlocked.Decrement(ref count);
            return;
        }
        free.Enqueue(item);
    }
}

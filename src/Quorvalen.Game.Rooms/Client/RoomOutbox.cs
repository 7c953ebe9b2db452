using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>
/// Calls and room operations waiting to go out, packed into as few wire messages as their order allows. Calls
/// and messages are reused: a call is rented with <see cref="RentCall"/>, and a message taken with <see
/// cref="TakeBatches"/> goes back with its calls through <see cref="Return"/> once its send has completed.
/// </summary>
internal sealed class RoomOutbox
{
    // A few messages are in flight at most; a pool this size covers a full outbox of largest messages too.
    private const int PoolCapacity = 64;
    private readonly object gate = new();
    private readonly object takeGate = new();
    private readonly BoundedPool<WireCall> callPool = new(PoolCapacity * 4, ReadyCall);
    private readonly BoundedPool<ClientBatch> batchPool = new(PoolCapacity, () => new ClientBatch());
    // Sized for a burst of calls in one send interval, so that a larger burst than any before grows no list.
    private const int ListCapacity = 64;
    private List<object> items = new(ListCapacity);

    // Swapped with items on each take, so that taking allocates nothing once the lists have grown.
    private List<object> taking = new(ListCapacity);
    private readonly List<WireCall> calls = new(ListCapacity);

    // Readable without the lock: a frame with nothing waiting skips it.
    private volatile int count;
    private volatile bool holdsOperation;

    // Calls ready before the first send: a client's first mark, in the middle of its first match, makes no call.
    private const int ReadyCalls = 4;

    public RoomOutbox()
    {
        for (var i = 0; i < ReadyCalls; i++)
            callPool.Return(ReadyCall());
    }

    /// <summary>Whether nothing is waiting.</summary>
    public bool IsEmpty => count == 0;

    // A call with its arguments made for every length a call may have, so that no use of it makes any: the pool
    // hands its calls round in turn, and each would otherwise grow its own for each length it meets.
    private static WireCall ReadyCall()
    {
        var call = new WireCall();
        for (var count = RoomLimits.Default.MaxArgs; count >= 0; count--)
            call.UseArgs(count);
        call.Clear();
        return call;
    }

    /// <summary>A call object to fill and <see cref="Add"/>, or give back with <see cref="ReturnCall"/>.</summary>
    public WireCall RentCall() => callPool.Rent();

    /// <summary>Gives back a rented call that was not added.</summary>
    public void ReturnCall(WireCall call)
    {
        call.Clear();
        callPool.Return(call);
    }

    /// <summary>Whether a room operation (join, create, leave, ...) waits among the items.</summary>
    public bool HoldsOperation => holdsOperation;

    /// <summary>Drops everything waiting (it was meant for a connection that has ended).</summary>
    public void Clear()
    {
        lock (gate)
        {
            items.Clear();
            count = 0;
            holdsOperation = false;
        }
    }

    /// <summary>Adds a call or operation after everything added before.</summary>
    public void Add(object item)
    {
        lock (gate)
        {
            items.Add(item);
            count = items.Count;
            if (item is ClientControl)
                holdsOperation = true;
        }
    }

    /// <summary>Takes everything waiting as wire messages into <paramref name="batches"/> (cleared first): calls
    /// in order, each operation closing its message. A nonzero <paramref name="pingStamp"/> rides on the last
    /// message (or alone when nothing waits).</summary>
    public void TakeBatches(List<ClientBatch> batches, int maxCallsPerBatch, long pingStamp)
    {
        batches.Clear();
        lock (takeGate)
        {
            lock (gate)
            {
                (taking, items) = (items, taking);
                count = 0;
                holdsOperation = false;
            }

            foreach (var item in taking)
            {
                if (item is WireCall call)
                {
                    calls.Add(call);
                    if (calls.Count == maxCallsPerBatch)
                        batches.Add(Cut(null));
                }
                else
                {
                    batches.Add(Cut((ClientControl)item));
                }
            }

            taking.Clear();
            if (calls.Count > 0)
                batches.Add(Cut(null));
        }

        if (pingStamp != 0)
        {
            if (batches.Count == 0)
                batches.Add(batchPool.Rent());
            batches[^1].PingStamp = pingStamp;
        }
    }

    /// <summary>Gives back a message taken by <see cref="TakeBatches"/>, with its calls, once the uplink has
    /// completed its send: the uplink has written it out or passed on copies, and nothing reads it any more.</summary>
    public void Return(ClientBatch batch)
    {
        if (batch.Calls is { } sent)
        {
            foreach (var call in sent)
                ReturnCall(call);
        }
        batch.Clear();
        batchPool.Return(batch);
    }

    private ClientBatch Cut(ClientControl? control)
    {
        var batch = batchPool.Rent();
        if (calls.Count > 0)
        {
            var into = batch.UseCalls(calls.Count);
            calls.CopyTo(into);
        }
        batch.Control = control;
        calls.Clear();
        return batch;
    }
}

using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Client;

/// <summary>Calls and room operations waiting to go out, packed into as few wire messages as their order allows.</summary>
internal sealed class RoomOutbox
{
    private readonly object gate = new();
    private readonly object takeGate = new();
    private List<object> items = [];

    // Swapped with items on each take, so that taking allocates only the messages themselves.
    private List<object> taking = [];
    private readonly List<WireCall> calls = [];

    // Readable without the lock: a frame with nothing waiting skips it.
    private volatile int count;
    private volatile bool holdsOperation;

    /// <summary>Whether nothing is waiting.</summary>
    public bool IsEmpty => count == 0;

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
                batches.Add(new ClientBatch());
            batches[^1].PingStamp = pingStamp;
        }
    }

    private ClientBatch Cut(ClientControl? control)
    {
        var batch = new ClientBatch { Calls = calls.Count == 0 ? null : calls.ToArray(), Control = control };
        calls.Clear();
        return batch;
    }
}

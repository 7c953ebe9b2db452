using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Client;

/// <summary>Calls and room operations waiting to go out, packed into as few wire messages as their order allows.</summary>
internal sealed class RoomOutbox
{
    private readonly object gate = new();
    private List<object> items = [];

    /// <summary>Whether nothing is waiting.</summary>
    public bool IsEmpty
    {
        get { lock (gate) return items.Count == 0; }
    }

    /// <summary>Drops everything waiting (it was meant for a connection that has ended).</summary>
    public void Clear()
    {
        lock (gate)
            items.Clear();
    }

    /// <summary>Adds a call or operation after everything added before.</summary>
    public void Add(object item)
    {
        lock (gate)
            items.Add(item);
    }

    /// <summary>Takes everything waiting as wire messages: calls in order, each operation closing its message.
    /// A nonzero <paramref name="pingStamp"/> rides on the last message (or alone when nothing waits).</summary>
    public List<ClientBatch> TakeBatches(int maxCallsPerBatch, long pingStamp)
    {
        List<object> taken;
        lock (gate)
        {
            taken = items;
            items = [];
        }
        var batches = new List<ClientBatch>();
        var calls = new List<WireCall>();
        foreach (var item in taken)
        {
            if (item is WireCall call)
            {
                calls.Add(call);
                if (calls.Count == maxCallsPerBatch)
                    batches.Add(Cut(calls, null));
            }
            else
            {
                batches.Add(Cut(calls, (ClientControl)item));
            }
        }
        if (calls.Count > 0)
            batches.Add(Cut(calls, null));
        if (pingStamp != 0)
        {
            if (batches.Count == 0)
                batches.Add(new ClientBatch());
            batches[^1].PingStamp = pingStamp;
        }
        return batches;
    }

    private static ClientBatch Cut(List<WireCall> calls, ClientControl? control)
    {
        var batch = new ClientBatch { Calls = calls.Count == 0 ? null : calls.ToArray(), Control = control };
        calls.Clear();
        return batch;
    }
}

using System.Collections.Concurrent;

namespace Quorvalen.Rooms.Core;

/// <summary>Counts open connections overall and per remote address, and turns away those past either cap.</summary>
public sealed class ConnectionGate(int maxConnections, int maxPerAddress)
{
    private readonly ConcurrentDictionary<string, int> perAddress = new(StringComparer.Ordinal);
    private int total;

    /// <summary>Connections open now.</summary>
    public int Count => Volatile.Read(ref total);

    /// <summary>Takes a place for a connection from <paramref name="address"/>: null when taken (hand it back with
    /// <see cref="Release"/>), else the error code of the refusal.</summary>
    public string? TryEnter(string address)
    {
        if (Interlocked.Increment(ref total) > maxConnections)
        {
            Interlocked.Decrement(ref total);
            return Protocol.ErrorCodes.ServerFull;
        }
        var mine = perAddress.AddOrUpdate(address, 1, (_, count) => count + 1);
        if (mine > maxPerAddress)
        {
            Release(address);
            return Protocol.ErrorCodes.TooManyConnections;
        }
        return null;
    }

    /// <summary>Gives back the place of a connection from <paramref name="address"/>.</summary>
    public void Release(string address)
    {
        Interlocked.Decrement(ref total);
        while (perAddress.TryGetValue(address, out var count))
        {
            if (count <= 1 ? perAddress.TryRemove(new KeyValuePair<string, int>(address, count)) : perAddress.TryUpdate(address, count - 1, count))
                return;
        }
    }
}

using MessagePack;

namespace Quorvalen.Rooms.Protocol;

/// <summary>
/// Everything a client sends in one wire message: its calls in order, then at most one room operation,
/// then an optional ping.
/// </summary>
[MessagePackObject]
public sealed class ClientBatch
{
    // A reused batch keeps one call array per length it has had (the wire writes the array's length); not serialized.
    private WireCall[]?[]? callsByLength;

    // Arrays made at the batch's first use, for every length a frame's calls commonly come to: a new length showing
    // up late in a match would otherwise allocate its array then.
    private const int PreparedLengths = 16;

    /// <summary>Remote calls, in the order the game made them.</summary>
    [Key(0)]
    public WireCall[]? Calls { get; set; }

    /// <summary>A room operation applied after <see cref="Calls"/>.</summary>
    [Key(1)]
    public ClientControl? Control { get; set; }

    /// <summary>Nonzero: the server answers with a pong carrying this value back.</summary>
    [Key(2)]
    public long PingStamp { get; set; }

    /// <summary>Makes <see cref="Calls"/> an array of <paramref name="count"/> (at least 1) calls to fill.</summary>
    internal WireCall[] UseCalls(int count)
    {
        if (callsByLength == null)
        {
            callsByLength = new WireCall[]?[Math.Max(count, PreparedLengths) + 1];
            for (var length = 1; length <= PreparedLengths; length++)
                callsByLength[length] = new WireCall[length];
        }
        else if (callsByLength.Length <= count)
        {
            Array.Resize(ref callsByLength, count + 1);
        }

        var calls = callsByLength[count] ??= new WireCall[count];
        Calls = calls;
        return calls;
    }

    /// <summary>Empties the batch before it is kept for reuse.</summary>
    internal void Clear()
    {
        if (Calls != null)
            Array.Clear(Calls);
        Calls = null;
        Control = null;
        PingStamp = 0;
    }
}

using MessagePack;

namespace Quorvalen.Rooms.Protocol;

/// <summary>
/// Everything a client sends in one wire message: its calls in order, then at most one room operation,
/// then an optional ping.
/// </summary>
[MessagePackObject]
public sealed class ClientBatch
{
    /// <summary>Remote calls, in the order the game made them.</summary>
    [Key(0)]
    public WireCall[]? Calls { get; set; }

    /// <summary>A room operation applied after <see cref="Calls"/>.</summary>
    [Key(1)]
    public ClientControl? Control { get; set; }

    /// <summary>Nonzero: the server answers with a pong carrying this value back.</summary>
    [Key(2)]
    public long PingStamp { get; set; }
}

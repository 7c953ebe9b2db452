using MessagePack;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.Protocol;

/// <summary>One message from the server; which fields count depends on <see cref="Kind"/>.</summary>
[MessagePackObject]
public sealed class ServerMessage
{
    // Set on messages of a pool: the pool, how many still hold the message, and the call object it keeps for reuse.
    // None of this is serialized.
    internal ServerMessagePool? Pool;
    internal int Holders;
    internal WireCall? OwnCall;

    /// <summary>What the message says.</summary>
    [Key(0)]
    public ServerMessageKind Kind { get; set; }

    /// <summary>The actor the message is about (sender of a call, player entering or leaving, new master).</summary>
    [Key(1)]
    public int Actor { get; set; }

    /// <summary>A reason or error code, or the connection id in a welcome.</summary>
    [Key(2)]
    public string? Code { get; set; }

    /// <summary>The room, in a joined-room message.</summary>
    [Key(3)]
    public RoomSnapshot? Room { get; set; }

    /// <summary>The call, in a call message.</summary>
    [Key(4)]
    public WireCall? Call { get; set; }

    /// <summary>The ping value, in a pong.</summary>
    [Key(5)]
    public long Stamp { get; set; }
}

using MessagePack;

namespace Quorvalen.Rooms.Protocol;

/// <summary>A remote call on the wire.</summary>
[MessagePackObject]
public sealed class WireCall
{
    /// <summary>The networking view the call is addressed to.</summary>
    [Key(0)]
    public int ViewId { get; set; }

    /// <summary>The handler name.</summary>
    [Key(1)]
    public string Name { get; set; } = "";

    /// <summary>The target group (0 others, 1 all, 2 others buffered, 3 all buffered).</summary>
    [Key(2)]
    public byte Targets { get; set; }

    /// <summary>The arguments in order.</summary>
    [Key(3)]
    public WireArg[] Args { get; set; } = [];
}

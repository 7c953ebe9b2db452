using MessagePack;

namespace Quorvalen.Rooms.Protocol;

/// <summary>One call argument on the wire: <see cref="Type"/> says which of the value fields counts.</summary>
[MessagePackObject]
public sealed class WireArg
{
    /// <summary>0 = 32-bit integer (<see cref="I"/>), 1 = 32-bit float (<see cref="F"/>), 2 = text (<see cref="S"/>).</summary>
    [Key(0)]
    public byte Type { get; set; }

    /// <summary>The integer value.</summary>
    [Key(1)]
    public int I { get; set; }

    /// <summary>The float value.</summary>
    [Key(2)]
    public float F { get; set; }

    /// <summary>The text value.</summary>
    [Key(3)]
    public string? S { get; set; }
}

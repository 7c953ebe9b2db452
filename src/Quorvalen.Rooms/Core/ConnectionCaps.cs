namespace Quorvalen.Rooms.Core;

/// <summary>How many connections a <see cref="ConnectionGate"/> lets in: overall, per exact address, per network
/// prefix, and how fast a prefix may open new ones.</summary>
public sealed record ConnectionCaps
{
    /// <summary>Connections open at once, from anywhere.</summary>
    public int Total { get; init; } = 10_000;

    /// <summary>Connections open at once from one exact address.</summary>
    public int PerAddress { get; init; } = 64;

    /// <summary>Connections open at once from one network prefix (<see cref="IPv4PrefixLength"/>,
    /// <see cref="IPv6PrefixLength"/>).</summary>
    public int PerPrefix { get; init; } = 256;

    /// <summary>The bits of an IPv4 address that name its network.</summary>
    public int IPv4PrefixLength { get; init; } = 24;

    /// <summary>The bits of an IPv6 address that name its network.</summary>
    public int IPv6PrefixLength { get; init; } = 64;

    /// <summary>New connections one prefix may open per second on average; 0 for no limit.</summary>
    public double NewPerSecondPerPrefix { get; init; }

    /// <summary>New connections one prefix may open at once above that average.</summary>
    public int NewBurstPerPrefix { get; init; } = 64;
}

namespace Quorvalen.Rooms.Referee;

/// <summary>The times and caps of a refereed match.</summary>
public sealed record MatchTiming
{
    /// <summary>A turn's time to choose.</summary>
    public TimeSpan Turn { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Added before the first turn's time: the devices show "START" for 2 s and bring the banner in.</summary>
    public TimeSpan FirstTurnLead { get; init; } = TimeSpan.FromSeconds(2.5);

    /// <summary>Added before every later turn's time: the mover's device plays the reveal (about 1.3 s) and the
    /// next mover's banner comes in (0.35 s) before anyone can choose.</summary>
    public TimeSpan TurnLead { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a seat is held after one lost connection.</summary>
    public TimeSpan GracePerDrop { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>How long one player may be away in a match, all drops together.</summary>
    public TimeSpan GracePerMatch { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How long the room store may be out of reach before a match is lost for both.</summary>
    public TimeSpan StoreOutageLimit { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Marks made or withdrawn in one turn, beyond which they are refused: a hand makes a handful.</summary>
    public int MarkChangesPerTurn { get; init; } = 24;
}

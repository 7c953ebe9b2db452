using MessagePack;

namespace Quorvalen.Rooms.Referee.State;

/// <summary>
/// Everything the service knows of one match, between two events: kept by the room store, hidden layouts and all,
/// and never sent as it is. Times are milliseconds since 1970 on the service's clock; cell sets one bit per cell.
/// </summary>
[MessagePackObject]
public sealed class MatchState
{
    [Key(0)]
    public MatchPhase Phase { get; set; }

    /// <summary>Colour id of each piece.</summary>
    [Key(1)]
    public int[] Colours { get; set; } = [];

    /// <summary>Shape variant of each piece.</summary>
    [Key(2)]
    public int[] Variants { get; set; } = [];

    [Key(3)]
    public SeatState[] Seats { get; set; } = [new(), new()];

    /// <summary>The seat whose turn it is, while playing.</summary>
    [Key(4)]
    public int Mover { get; set; }

    /// <summary>Turns begun so far.</summary>
    [Key(5)]
    public int Turn { get; set; }

    /// <summary>When the running turn's time is up; 0 while its clock stands (the mover away).</summary>
    [Key(6)]
    public long TurnDeadline { get; set; }

    /// <summary>Time left on the standing clock.</summary>
    [Key(7)]
    public long ClockLeft { get; set; }

    [Key(8)]
    public int MovesLeft { get; set; }

    /// <summary>Cells chosen in the running turn.</summary>
    [Key(9)]
    public ulong Chosen { get; set; }

    /// <summary>Help markers not yet pressed.</summary>
    [Key(10)]
    public ulong HelpMarked { get; set; }

    /// <summary>Every cell helped in the running turn.</summary>
    [Key(11)]
    public ulong HelpedThisTurn { get; set; }

    /// <summary>Marks made or withdrawn in the running turn.</summary>
    [Key(12)]
    public int MarkChanges { get; set; }
}

using MessagePack;

namespace Quorvalen.Rooms.Referee.State;

/// <summary>One seat of a match: its player's presence, claims and layout, and what the opponent found on its board.</summary>
[MessagePackObject]
public sealed class SeatState
{
    [Key(0)]
    public bool Taken { get; set; }

    /// <summary>The connection is lost and the seat held.</summary>
    [Key(1)]
    public bool Away { get; set; }

    /// <summary>When the connection was lost (ms), while <see cref="Away"/>.</summary>
    [Key(2)]
    public long AwaySince { get; set; }

    /// <summary>Time away in the match so far (ms), the current absence not included.</summary>
    [Key(3)]
    public long AwayUsed { get; set; }

    /// <summary>When the seat is lost if its player is not back (ms), while <see cref="Away"/>.</summary>
    [Key(4)]
    public long GraceUntil { get; set; }

    /// <summary>The checked name, or null before the profile.</summary>
    [Key(5)]
    public string? Name { get; set; }

    [Key(6)]
    public int Rating { get; set; }

    [Key(7)]
    public int Wins { get; set; }

    [Key(8)]
    public int Losses { get; set; }

    /// <summary>Helps left in this match.</summary>
    [Key(9)]
    public int HelpsLeft { get; set; }

    /// <summary>The leader cell of each piece once the layout is accepted, else null.</summary>
    [Key(10)]
    public int[]? Leaders { get; set; }

    /// <summary>Cells of this seat's board the opponent has revealed, one bit per cell.</summary>
    [Key(11)]
    public ulong Revealed { get; set; }

    /// <summary>How the match ended for this seat, once over.</summary>
    [Key(12)]
    public int Result { get; set; } = -1;

    [Key(13)]
    public int Reason { get; set; } = -1;
}

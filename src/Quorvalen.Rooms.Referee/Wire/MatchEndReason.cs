namespace Quorvalen.Rooms.Referee.Wire;

/// <summary>Why a match ended, the second argument of "MatchOver".</summary>
public enum MatchEndReason
{
    /// <summary>Every square of one board was found.</summary>
    AllFound = 0,

    /// <summary>A player left the room.</summary>
    Left = 1,

    /// <summary>A player's connection stayed lost past the grace.</summary>
    AwayTooLong = 2,

    /// <summary>Both players were away.</summary>
    BothAway = 3,

    /// <summary>The service lost the match (its store was out of reach for too long).</summary>
    ServiceLost = 4,
}

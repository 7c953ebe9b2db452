namespace Quorvalen.Rooms.Referee.Wire;

/// <summary>How a match ended for the player told, the first argument of "MatchOver".</summary>
public enum MatchResultCode
{
    /// <summary>Won: found every square first, or the opponent left a begun match.</summary>
    Win = 0,

    /// <summary>Lost: the opponent found every square first.</summary>
    Loss = 1,

    /// <summary>Left a begun match (on purpose, or away past the grace): it counts as a leave.</summary>
    Left = 2,

    /// <summary>Counts for nobody: the match had not begun, both were away, or the service lost it.</summary>
    NotCounted = 3,
}

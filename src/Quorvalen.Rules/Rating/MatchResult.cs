namespace Quorvalen.Rules.Rating;

/// <summary>How a match ended for one player.</summary>
public enum MatchResult
{
    /// <summary>Found every square first, or kept the seat when the opponent left a started match.</summary>
    Win,

    /// <summary>The opponent found every square first.</summary>
    Loss,

    /// <summary>Left or quit a match that had begun and not ended.</summary>
    Left,
}

namespace Quorvalen.Game.Menu;

/// <summary>How a match that counts ended for this player.</summary>
public enum MatchResult
{
    Win,
    Loss,

    /// <summary>Left or quit after the match had begun.</summary>
    Left,
}

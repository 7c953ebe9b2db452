namespace Quorvalen.Game.Match;

/// <summary>Where the offer of a rematch stands, seen from one side.</summary>
public enum RematchState
{
    /// <summary>Nobody has asked yet; REMATCH can be pressed.</summary>
    Open,

    /// <summary>The other player has asked; pressing REMATCH agrees.</summary>
    Invited,

    /// <summary>This player has asked and waits for the other.</summary>
    Waiting,

    /// <summary>Both have asked: the next match follows.</summary>
    Agreed,

    /// <summary>The other player left before both had asked.</summary>
    OpponentLeft,

    /// <summary>Time ran out before both had asked.</summary>
    Expired,
}

namespace Quorvalen.Game.Match;

/// <summary>The board a turn's reveal shows on, as this device sees it.</summary>
public enum RevealedBoard
{
    /// <summary>The opponent's board: a hit shows a right marker, and a played cell takes no more presses.</summary>
    Opponents,

    /// <summary>The local board: a hit fades its square in.</summary>
    Local,
}

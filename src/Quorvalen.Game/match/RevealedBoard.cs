namespace Quorvalen.Game.Match;

/// <summary>The board a turn's reveal shows on, as this device sees it.</summary>
public enum RevealedBoard
{
    /// <summary>The opponent's board: a played cell takes no more presses.</summary>
    Opponents,

    /// <summary>The local board: a hit also brings its square back to full brightness.</summary>
    Local,
}

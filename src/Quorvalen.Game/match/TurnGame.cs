namespace Quorvalen.Game.Match;

/// <summary>Whose turn it is, told from this device's side.</summary>
public enum TurnGame
{
    /// <summary>The local player moves.</summary>
    YourTurn = 0,

    /// <summary>The opponent (human or bot) moves.</summary>
    OpponentTurn = 1,
}

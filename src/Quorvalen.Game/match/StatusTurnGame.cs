namespace Quorvalen.Game.Match;

/// <summary>Phase of the current turn.</summary>
public enum StatusTurnGame
{
    /// <summary>Held by the device whose opponent is moving.</summary>
    Nothing = 0,

    /// <summary>The turn was handed over; its opening steps are pending.</summary>
    Start = 1,

    /// <summary>The mover picks cells.</summary>
    Choosing = 2,

    /// <summary>The turn is being resolved.</summary>
    End = 3,
}

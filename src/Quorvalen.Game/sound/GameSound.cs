namespace Quorvalen.Game.Sound;

/// <summary>Every sound the game plays, by the event it marks; the number is the sound's place in the bank.</summary>
public enum GameSound
{
    /// <summary>A cell of the opponent's board chosen.</summary>
    Pick,

    /// <summary>A choice taken back.</summary>
    PickWithdrawn,

    /// <summary>A revealed cell holds a square.</summary>
    Hit,

    /// <summary>A revealed cell is empty.</summary>
    Miss,

    /// <summary>Every square of a piece has been found: the piece is shown whole.</summary>
    PieceWhole,

    /// <summary>The local player's turn opens.</summary>
    YourTurn,

    /// <summary>One of the last seconds of a turn.</summary>
    TurnTick,

    /// <summary>A help marks a hidden square.</summary>
    Help,

    Victory,

    Defeat,

    /// <summary>Any button pressed (played by the interface itself).</summary>
    ButtonPress,

    /// <summary>A short message shown to the player.</summary>
    Notice,
}

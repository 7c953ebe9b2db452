namespace Quorvalen.Rules.Turns;

/// <summary>What pressing a cell of the opponent's board did to the running turn.</summary>
public enum PressResult
{
    /// <summary>A new choice, for one move.</summary>
    Chosen,

    /// <summary>A help-marked cell turned into a choice, for one move.</summary>
    HelpConfirmed,

    /// <summary>A choice withdrawn, its move given back.</summary>
    Withdrawn,

    /// <summary>Refused: the id is not a cell of the board.</summary>
    NotACell,

    /// <summary>Refused: the cell was revealed in an earlier turn.</summary>
    AlreadyPlayed,

    /// <summary>Refused: no move is left in this turn, so not even a withdrawal is taken.</summary>
    NoMoveLeft,
}

namespace Quorvalen.Rules.Turns;

/// <summary>Why a set of cells cannot be a turn's reveal on a board.</summary>
public enum TurnFault
{
    /// <summary>The cells may be revealed.</summary>
    None,

    /// <summary>More cells than a turn has moves.</summary>
    TooManyCells,

    /// <summary>Fewer cells than the turn must reveal: three, or every unplayed cell when fewer are left.</summary>
    TooFewCells,

    /// <summary>A cell was revealed in an earlier turn.</summary>
    CellAlreadyPlayed,
}

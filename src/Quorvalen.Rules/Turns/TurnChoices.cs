using Quorvalen.Rules.Board;

namespace Quorvalen.Rules.Turns;

/// <summary>
/// What the mover has done so far in a running turn on the opponent's board: moves left, cells chosen (help-marked
/// cells pressed included), help markers not yet pressed, and every cell helped this turn. The moves left and the
/// cells chosen always add up to the moves the turn started with.
/// </summary>
/// <param name="MovesLeft">Moves not yet spent.</param>
/// <param name="Chosen">Cells chosen, to be revealed when the turn ends.</param>
/// <param name="HelpMarked">Help markers not yet pressed; each takes one of the moves left when the turn ends.</param>
/// <param name="HelpedThisTurn">Every cell a help pointed out this turn, pressed or not.</param>
public sealed record TurnChoices(int MovesLeft, CellSet Chosen, CellSet HelpMarked, CellSet HelpedThisTurn)
{
    /// <summary>A turn as it opens: the full budget, nothing chosen or helped.</summary>
    public static TurnChoices Start() => new(MoveBudget.MovesPerTurn, CellSet.Empty, CellSet.Empty, CellSet.Empty);

    /// <summary>
    /// Whether the turn is over before its time runs out: every move spent or covered by a help marker, or every
    /// cell of <paramref name="board"/> played or chosen.
    /// </summary>
    public bool IsOver(BoardUnderAttack board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return MovesLeft <= HelpMarked.Count || board.Played.Count + Chosen.Count >= BoardGeometry.CellCount;
    }

    /// <summary>
    /// A press on <paramref name="cell"/>: it confirms a help marker, withdraws a choice or makes a new one. Nothing
    /// is taken without a move left (not even a withdrawal) or on a cell revealed in an earlier turn.
    /// </summary>
    public (TurnChoices Turn, PressResult Result) Press(BoardUnderAttack board, int cell)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (!BoardGeometry.IsCell(cell))
            return (this, PressResult.NotACell);
        if (MovesLeft <= 0)
            return (this, PressResult.NoMoveLeft);
        if (board.Played.Contains(cell))
            return (this, PressResult.AlreadyPlayed);
        if (HelpMarked.Contains(cell))
            return (this with { MovesLeft = MovesLeft - 1, HelpMarked = HelpMarked.Without(cell), Chosen = Chosen.With(cell) }, PressResult.HelpConfirmed);
        if (Chosen.Contains(cell))
            return (this with { MovesLeft = MovesLeft + 1, Chosen = Chosen.Without(cell) }, PressResult.Withdrawn);
        return (this with { MovesLeft = MovesLeft - 1, Chosen = Chosen.With(cell) }, PressResult.Chosen);
    }
}

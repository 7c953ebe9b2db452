using Quorvalen.Rules.Board;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rules.Turns;

/// <summary>
/// A help points out one hidden square of the opponent's board: a sure hit that takes one of the turn's moves,
/// pressed by the player or played first when the turn ends. Whose turn and which phase allow it is the match
/// controller's to say; these are the rules of the board and the budget.
/// </summary>
public static class HelpRules
{
    /// <summary>
    /// Squares already found, chosen or pointed out: revealed hits, covered cells chosen this turn, help markers,
    /// and once more every cell helped this turn (so a help-marked cell counts twice, as the game counts it).
    /// </summary>
    public static int SquaresAccountedFor(BoardUnderAttack board, TurnChoices turn)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(turn);
        return board.Hits.Count + turn.Chosen.Intersect(board.Layout.Covered).Count + turn.HelpMarked.Count + turn.HelpedThisTurn.Count;
    }

    /// <summary>Cells a help may point out: covered, not revealed, not chosen, not helped this turn.</summary>
    public static CellSet Targets(BoardUnderAttack board, TurnChoices turn)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(turn);
        return board.Layout.Covered.Except(board.Played).Except(turn.Chosen).Except(turn.HelpMarked).Except(turn.HelpedThisTurn);
    }

    /// <summary>Why a help would be refused now, or <see cref="HelpRefusal.None"/>.</summary>
    public static HelpRefusal Check(BoardUnderAttack board, TurnChoices turn, int helpsLeftInMatch)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(turn);
        if (helpsLeftInMatch <= 0)
            return HelpRefusal.NoHelpLeft;
        if (turn.HelpMarked.Count >= turn.MovesLeft)
            return HelpRefusal.MovesCovered;
        if (PieceRoster.SquareCount - SquaresAccountedFor(board, turn) < 1 || Targets(board, turn).IsEmpty)
            return HelpRefusal.NoHiddenSquare;
        return HelpRefusal.None;
    }

    /// <summary>
    /// Gives a help if <see cref="Check"/> allows it: a uniformly drawn target cell gets a help marker. The caller
    /// spends one of the match's helps and one of the stored pool (<see cref="HelpBudget"/>).
    /// </summary>
    public static HelpOutcome Give<TRandom>(BoardUnderAttack board, TurnChoices turn, int helpsLeftInMatch, TRandom random)
        where TRandom : IRandomSource
    {
        var refusal = Check(board, turn, helpsLeftInMatch);
        if (refusal != HelpRefusal.None)
            return new HelpOutcome(refusal, -1, turn);
        var cell = CellDraw.Draw(Targets(board, turn), random);
        return new HelpOutcome(
            HelpRefusal.None,
            cell,
            turn with { HelpMarked = turn.HelpMarked.With(cell), HelpedThisTurn = turn.HelpedThisTurn.With(cell) });
    }
}

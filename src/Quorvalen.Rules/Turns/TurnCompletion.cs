using Quorvalen.Rules.Board;

namespace Quorvalen.Rules.Turns;

/// <summary>
/// The end of a turn plays the moves left over: first every help marker, in board order, then uniformly drawn
/// free cells, until no move is left or every cell is played or chosen. So a turn reveals three cells while three
/// are unplayed, whether or not the player chose any.
/// </summary>
public static class TurnCompletion
{
    /// <summary>The cells the turn reveals: its choices, its help markers and the random cells that fill the moves left.</summary>
    public static CellSet CellsToReveal<TRandom>(BoardUnderAttack board, TurnChoices turn, TRandom random)
        where TRandom : IRandomSource
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(turn);
        if (random is null)
            throw new ArgumentNullException(nameof(random));
        var chosen = turn.Chosen;
        var helps = turn.HelpMarked;
        var moves = turn.MovesLeft;
        var taken = board.Played.Count + chosen.Count;
        const int lastCell = BoardGeometry.CellCount - 1;
        while (moves >= 1 && taken <= lastCell)
        {
            foreach (var cell in helps)
            {
                if (taken > lastCell)
                    break;
                chosen = chosen.With(cell);
                helps = helps.Without(cell);
                moves--;
                taken++;
            }

            if (taken > lastCell || moves <= 0)
                continue;
            var free = chosen.Union(helps).Union(board.Played).Complement;
            var drawn = CellDraw.Draw(free, random);
            if (drawn < 0)
                break;
            chosen = chosen.With(drawn);
            moves--;
            taken++;
        }

        return chosen;
    }
}

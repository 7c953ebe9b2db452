using Quorvalen.Engine;

namespace Quorvalen.Game.Match;

/// <summary>
/// The reveal at the end of a turn, one for either mover, the local player or the bot: each chosen cell of the
/// board played on is played from then on, and shows a miss or a hit, alike on both boards.
/// </summary>
public static class TurnReveal
{
    /// <summary>Reveals every cell of <paramref name="cells"/> that carries a choose marker, with the reveal's sound.</summary>
    public static RevealTally RevealChoices(List<Table> cells, RevealedBoard board)
    {
        int hits = 0, misses = 0;
        foreach (var cell in cells)
        {
            if (cell.chooseGO is null)
                continue;
            cell.RemoveChooseMarker();
            cell.isChoosed = true;
            if (board == RevealedBoard.Opponents)
                cell.GetComponent<BoxCollider2D>()?.Remove();
            ShowResult(cell, board);
            if (cell.idColorBlock != -1)
            {
                cell.isChoosedRight = true;
                hits++;
            }
            else
            {
                misses++;
            }
        }

        var tally = new RevealTally(hits, misses);
        if (tally.Count > 0)
            tally.Sound(cells[0].Runtime);
        return tally;
    }

    /// <summary>Reveals a chosen cell of the opponent's board as the service tells it: a hit, whose colour stays
    /// untold until its piece is found whole, or a miss.</summary>
    public static void RevealByService(Table cell, bool hit)
    {
        cell.RemoveChooseMarker();
        cell.RemoveHelpMarker();
        cell.isChoosed = true;
        cell.GetComponent<BoxCollider2D>()?.Remove();
        if (hit)
        {
            cell.PlaceRightMarker();
            cell.isChoosedRight = true;
        }
        else
        {
            cell.HideCellSprite();
            cell.PlaceWrongMarker();
        }
    }

    /// <summary>
    /// Shows what choosing <paramref name="cell"/> found: a miss hides the cell under a wrong marker, a hit takes a right
    /// marker; on the local board the hit square also comes back to full brightness.
    /// </summary>
    public static void ShowResult(Table cell, RevealedBoard board)
    {
        if (cell.idColorBlock == -1)
        {
            cell.HideCellSprite();
            cell.PlaceWrongMarker();
            return;
        }

        cell.PlaceRightMarker();
        if (board == RevealedBoard.Local && cell.block is { } square)
            square.StartSequence(square.VisibleFade);
    }
}

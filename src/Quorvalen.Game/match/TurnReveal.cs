using Quorvalen.Engine;

namespace Quorvalen.Game.Match;

/// <summary>
/// The reveal at the end of a turn, one for either mover, the local player or the bot: each chosen cell of the
/// board played on is played from then on, and shows a miss or a hit.
/// </summary>
public static class TurnReveal
{
    /// <summary>Reveals every cell of <paramref name="cells"/> that carries a choose marker; returns how many there were.</summary>
    public static int RevealChoices(List<Table> cells, RevealedBoard board)
    {
        var revealed = 0;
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
                cell.isChoosedRight = true;
            revealed++;
        }

        return revealed;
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

    /// <summary>Shows what choosing <paramref name="cell"/> found: a miss hides the cell under a wrong marker.</summary>
    public static void ShowResult(Table cell, RevealedBoard board)
    {
        if (cell.idColorBlock == -1)
        {
            cell.HideCellSprite();
            cell.PlaceWrongMarker();
        }
        else if (board == RevealedBoard.Opponents)
        {
            cell.PlaceRightMarker();
        }
        else if (cell.block is { } square)
        {
            square.StartSequence(square.VisibleFade);
        }
    }
}

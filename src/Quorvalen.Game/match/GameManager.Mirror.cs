namespace Quorvalen.Game.Match;

public sealed partial class GameManager
{
    /// <summary>
    /// Mirrors the opponent's choice on the player's own board; the handler of "HandleShowOpponentChooseTable".
    /// A help marker turns into a choose marker, a choose marker goes (a withdrawn choice), else one is placed.
    /// </summary>
    public void HandleShowOpponentChooseTable(int idTable)
    {
        if (OwnCell(idTable) is not { } cell)
            return;
        if (cell.helpGO is not null)
        {
            cell.RemoveHelpMarker();
            cell.PlaceChooseMarker();
        }
        else if (cell.chooseGO is not null)
        {
            cell.RemoveChooseMarker();
        }
        else
        {
            cell.PlaceChooseMarker();
        }
    }

    /// <summary>Shows the opponent's help marker on the player's own cell; the handler of "HandleShowOpponentHelpTable".</summary>
    public void HandleShowOpponentHelpTable(int idTable) => OwnCell(idTable)?.PlaceHelpMarker();

    private Table? OwnCell(int idTable)
    {
        if (playerParentTable is null)
            return null;
        foreach (var cell in playerParentTable.listTable)
        {
            if (cell.id == idTable)
                return cell;
        }

        return null;
    }
}

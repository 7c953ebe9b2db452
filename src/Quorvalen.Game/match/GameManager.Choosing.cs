using Quorvalen.Game.Menu;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Match;

/// <summary>
/// Choosing cells: what the turn has chosen so far, the help markers of the running turn, and the mirroring of
/// the opponent's choices and helps on the local board. The press itself is the cell's (<see cref="Table"/>).
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Helps usable in one match at most.</summary>
    public const int MaxHelpPerMatch = 3;

    /// <summary>Cells of the opponent's board chosen so far, those of the running turn included.</summary>
    public int countTableChoosed;

    /// <summary>Help markers placed in the running turn and not yet turned into choices.</summary>
    public int countHelpUsed;

    /// <summary>Helps still usable in this match.</summary>
    public int maxHelpInGame = MaxHelpPerMatch;

    /// <summary>Value of <see cref="maxHelpInGame"/> last written to the help counter text.</summary>
    public int tempMaxHelpInGame = -1;

    /// <summary>Ids of the opponent's cells marked by help in the running turn.</summary>
    public List<int> listIDTableHelp = new(MaxHelpPerMatch);

    /// <summary>Whether a press on a cell of the opponent's board may choose, withdraw or confirm now.</summary>
    public bool CanChooseNow =>
        isStartGame && statusGame == StatusGame.Playing && turnGame == TurnGame.YourTurn
        && statusTurnGame == StatusTurnGame.Choosing && countMoves > 0;

    /// <summary>The help counter as shown: helps usable now, "/", helps in stock.</summary>
    public string HelpCounterText() => Num(maxHelpInGame) + "/" + Num(Math.Max(0, PlayerProfile.Of(Runtime).CurrentHelp));

    /// <summary>
    /// Mirrors a choice of the opponent on the local board; the handler of "HandleShowOpponentChooseTable". The same
    /// call marks a new choice, clears a withdrawn one, and turns a help marker into a choice.
    /// </summary>
    public void HandleShowOpponentChooseTable(int idTable)
    {
        if (PlayerCell(idTable) is not { } cell)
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

    /// <summary>Sends a choice or a withdrawn choice of cell <paramref name="idTable"/> to the other player.</summary>
    public void HandleShowOpponentChooseTable_RPC(int idTable) => networkView?.Send(RemoteCalls.HandleShowOpponentChooseTable, idTable);

    /// <summary>Shows the opponent's help marker on the local board; the handler of "HandleShowOpponentHelpTable".</summary>
    public void HandleShowOpponentHelpTable(int idTable)
    {
        if (PlayerCell(idTable) is { } cell && cell.helpGO is null)
            cell.PlaceHelpMarker();
    }

    /// <summary>Sends the cell a help has pointed out to the other player.</summary>
    public void HandleShowOpponentHelpTable_RPC(int idTable) => networkView?.Send(RemoteCalls.HandleShowOpponentHelpTable, idTable);

    private void WriteHelpCounter() => SetText(numberHelpText, HelpCounterText());

    // The first cell of the local board with that id, as the mirrored calls look it up.
    private Table? PlayerCell(int idTable)
    {
        foreach (var cell in PlayerCells)
        {
            if (cell.id == idTable)
                return cell;
        }

        return null;
    }
}

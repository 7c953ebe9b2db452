using Quorvalen.Game.Board;
using Quorvalen.Game.Net;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Match;

/// <summary>
/// Choosing cells: what the turn has chosen so far, the choices and withdrawals a press on the opponent's board
/// asks for, and the mirroring of the opponent's choices and helps on the local board. Which press does what is
/// the cell's (<see cref="Table"/>).
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Cells of the opponent's board chosen so far, those of the running turn included.</summary>
    public int countTableChoosed { get; private set; }

    /// <summary>Whether a press on a cell of the opponent's board may choose, withdraw or confirm now.</summary>
    public bool CanChooseNow =>
        isStartGame && statusGame == StatusGame.Playing && turnGame == TurnGame.YourTurn
        && statusTurnGame == StatusTurnGame.Choosing && countMoves > 0 && !(isRefereed && requestInFlight);

    /// <summary>Chooses the free cell <paramref name="cell"/> of the opponent's board: a move spent, shown to the opponent.</summary>
    public void ChooseCell(Table cell)
    {
        if (isRefereed)
        {
            AskReferee(RemoteCalls.Mark, cell.id);
            return;
        }

        cell.PlaceChooseMarker();
        GameAudio.Play(Runtime, GameSound.Pick);
        HandleCountMoves_RPC(-1);
        CountChoice(cell);
    }

    /// <summary>Turns the help marker of <paramref name="cell"/> into a choice: a move spent, shown to the opponent.</summary>
    public void ChooseHelpedCell(Table cell)
    {
        if (isRefereed)
        {
            AskReferee(RemoteCalls.Mark, cell.id);
            return;
        }

        HandleCountMoves_RPC(-1);
        Helps.HelpMarkerChosen();
        cell.RemoveHelpMarker();
        cell.PlaceChooseMarker();
        GameAudio.Play(Runtime, GameSound.Pick);
        CountChoice(cell);
    }

    /// <summary>Withdraws the choice of <paramref name="cell"/>: the move comes back, and the opponent's mirror clears.</summary>
    public void WithdrawCell(Table cell)
    {
        if (isRefereed)
        {
            AskReferee(RemoteCalls.Mark, cell.id);
            return;
        }

        HandleCountMoves_RPC(1);
        HandleShowOpponentChooseTable_RPC(cell.id);
        cell.RemoveChooseMarker();
        GameAudio.Play(Runtime, GameSound.PickWithdrawn);
        countTableChoosed--;
    }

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
            GameAudio.Play(Runtime, GameSound.Pick);
        }
        else if (cell.chooseGO is not null)
        {
            cell.RemoveChooseMarker();
            GameAudio.Play(Runtime, GameSound.PickWithdrawn);
        }
        else
        {
            cell.PlaceChooseMarker();
            GameAudio.Play(Runtime, GameSound.Pick);
        }
    }

    /// <summary>Sends a choice or a withdrawn choice of cell <paramref name="idTable"/> to the other player.</summary>
    public void HandleShowOpponentChooseTable_RPC(int idTable) => networkView?.Send(RemoteCalls.HandleShowOpponentChooseTable, idTable);

    /// <summary>Shows the opponent's help marker on the local board; the handler of "HandleShowOpponentHelpTable".</summary>
    public void HandleShowOpponentHelpTable(int idTable)
    {
        if (PlayerCell(idTable) is { } cell && cell.helpGO is null)
        {
            cell.PlaceHelpMarker();
            GameAudio.Play(Runtime, GameSound.Help);
        }
    }

    /// <summary>Sends the cell a help has pointed out to the other player.</summary>
    public void HandleShowOpponentHelpTable_RPC(int idTable) => networkView?.Send(RemoteCalls.HandleShowOpponentHelpTable, idTable);

    // A choice made: the opponent sees it, and choosing the board's last free cell ends the turn.
    private void CountChoice(Table cell)
    {
        HandleShowOpponentChooseTable_RPC(cell.id);
        countTableChoosed++;
        if (countTableChoosed == BoardModel.CellCount)
            statusTurnGame = StatusTurnGame.End;
    }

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

using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Match;

/// <summary>
/// Turn resolution: the end-of-turn sequence of this device's turn (moves left over, reveal, whole pieces) and
/// the hand-over that runs on both devices.
/// </summary>
public sealed partial class GameManager
{
    private static readonly Wait EndTurnOpeningWait = Wait.Seconds(0.5f);
    private static readonly Wait AfterAutoChoicesWait = Wait.Seconds(0.5f);
    private static readonly Wait AfterRevealWait = Wait.Seconds(0.25f);

    // Cells of the local board the opponent's turns have revealed (the bot marks its own with isChoosedRight).
    private readonly bool[] revealedOnMyBoard = new bool[BoardModel.CellCount];

    /// <summary>Marks the local player as the loser; the handler of "SetIsLoseForOpponent".</summary>
    public void SetIsLoseForOpponent() => isLose = true;

    /// <summary>Tells the other player they have lost.</summary>
    public void SetIsLoseForOpponent_RPC() => networkView?.Send(RemoteCalls.SetIsLoseForOpponent);

    /// <summary>Hands the turn over on both devices; runs here at once.</summary>
    public void HandleEndTurnForParentTablePlayer_RPC() => networkView?.Send(RemoteCalls.HandleEndTurnForParentTablePlayer);

    /// <summary>
    /// The end-of-turn sequence of this device's turn: plays the moves left over (help markers first, then random
    /// free cells, one pass per frame), reveals every chosen cell, shows each piece now found whole, hands over.
    /// </summary>
    /// <remarks>A run ends at <see cref="Wait.EndOfPass"/> and the iterator loops, so a <see cref="ReusedSequence"/> can start it again; only the sequence runner steps it.</remarks>
    public IEnumerator HandleEndTurn()
    {
        // Each pass is one run; a reused iterator starts the next pass at the top.
        while (true)
        {
            yield return EndTurnOpeningWait;
            while (true)
            {
                if (countMoves < 1 || countTableChoosed > BoardModel.CellCount - 1)
                {
                    yield return AfterAutoChoicesWait;
                    break;
                }

                foreach (var cell in EnemyCells)
                {
                    if (cell.helpGO is not null && countTableChoosed <= BoardModel.CellCount - 1)
                        AutoChoose(cell);
                }

                if (countTableChoosed <= BoardModel.CellCount - 1 && countMoves > 0 && RandomFreeCell() is { } free)
                    AutoChoose(free);
                yield return null;
            }

            var revealed = TurnReveal.RevealChoices(EnemyCells, RevealedBoard.Opponents);
            if (!isBot)
            {
                for (var i = 0; i < revealed.Count; i++)
                    HandleCountMoves_RPC(-1);
            }

            Found.Refresh();
            yield return AfterRevealWait;
            if (Pieces.ShowWholePieces(EnemyCells, playerParentTable) > 0)
                GameAudio.Play(Runtime, GameSound.PieceWhole);

            if (isBot)
                HandleEndTurnForParentTablePlayer();
            else
                HandleEndTurnForParentTablePlayer_RPC();

            yield return Wait.EndOfPass;
        }
    }

    /// <summary>
    /// The hand-over, on each device: shows on the local board what the opponent's choices hit, ends the match when
    /// the mover has found every square, swaps the turn and restores the move budget.
    /// </summary>
    public void HandleEndTurnForParentTablePlayer()
    {
        int hits = 0, misses = 0;
        foreach (var cell in PlayerCells)
        {
            if (cell.chooseGO is null)
                continue;
            cell.RemoveChooseMarker();
            if (cell.id is >= 0 and < BoardModel.CellCount)
                revealedOnMyBoard[cell.id] = true;
            TurnReveal.ShowResult(cell, RevealedBoard.Local);
            if (cell.idColorBlock == -1)
                misses++;
            else
                hits++;
        }

        new RevealTally(hits, misses).Sound(Runtime);
        Found.Refresh();

        if (FoundByMe() == BoardModel.CoveredCells)
        {
            if (isBot)
            {
                statusGame = StatusGame.EndGame;
            }
            else
            {
                SetEndGame_RPC();
                SetIsLoseForOpponent_RPC();
            }
        }

        SwapTurnUnlessMatchEnded();

        if (isBot)
        {
            countMoves += MovesPerTurn;
        }
        else
        {
            for (var i = 0; i < MovesPerTurn; i++)
                HandleCountMoves_RPC(1);
        }
    }

    /// <summary>The bot's hand-over: a loss when the bot has found all 26 squares, else the turn goes back; the moves refill either way.</summary>
    public void HandleEndTurnForParentTablePlayerBot()
    {
        Found.Refresh();
        if (CountRevealedHits(PlayerCells) == BoardModel.CoveredCells)
        {
            statusGame = StatusGame.EndGame;
            isLose = true;
        }

        SwapTurnUnlessMatchEnded();

        countMoves += MovesPerTurn;
    }

    /// <summary>Cells of the opponent's board revealed as hits.</summary>
    public int FoundByMe() => CountRevealedHits(EnemyCells);

    /// <summary>Cells of the local board the opponent has revealed as hits.</summary>
    public int FoundByOpponent()
    {
        var n = 0;
        foreach (var cell in PlayerCells)
        {
            if (cell.idColorBlock != -1 && (cell.isChoosedRight || (cell.id is >= 0 and < BoardModel.CellCount && revealedOnMyBoard[cell.id])))
                n++;
        }

        return n;
    }

    // A plain loop: Count over the list would take an enumerator from the heap at every hand-over.
    private static int CountRevealedHits(List<Table> cells)
    {
        var n = 0;
        foreach (var cell in cells)
        {
            if (cell.isChoosedRight)
                n++;
        }

        return n;
    }

    private void AutoChoose(Table cell)
    {
        cell.RemoveHelpMarker();
        cell.isChoosed = true;
        cell.PlaceChooseMarker();
        GameAudio.Play(Runtime, GameSound.Pick);
        if (isBot)
        {
            HandleCountMoves(-1);
        }
        else
        {
            HandleShowOpponentChooseTable_RPC(cell.id);
            HandleCountMoves_RPC(-1);
        }

        countTableChoosed++;
    }

    // Uniform over the cells that are neither played nor marked; null when there is none, so the draw cannot spin.
    private Table? RandomFreeCell()
    {
        var cells = EnemyCells;
        var any = false;
        foreach (var c in cells)
            any |= IsFree(c);
        if (!any)
            return null;
        var random = Runtime.RandomFor(RandomUse.Rules);
        while (true)
        {
            var cell = cells[random.Range(0, cells.Count)];
            if (IsFree(cell))
                return cell;
        }

        static bool IsFree(Table c) => !c.isChoosed && c.chooseGO is null && c.helpGO is null;
    }

    // The hand-over's swap, the same after either mover: the mover's side waits, the other side's turn opens.
    private void SwapTurnUnlessMatchEnded()
    {
        if (statusGame == StatusGame.EndGame)
            return;
        if (turnGame == TurnGame.OpponentTurn)
        {
            turnGame = TurnGame.YourTurn;
            statusTurnGame = StatusTurnGame.Start;
        }
        else
        {
            turnGame = TurnGame.OpponentTurn;
            statusTurnGame = StatusTurnGame.Nothing;
        }
    }
}

using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;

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

    // Squares per colour of the hidden pieces, filled during placement.
    public int numberBlockIDColor0;
    public int numberBlockIDColor1;
    public int numberBlockIDColor2;
    public int numberBlockIDColor3;
    public int numberBlockIDColor4;
    public int numberBlockIDColor5;

    // The local player has uncovered the whole opponent piece of that colour.
    public bool isOpenFullBlockIDColor0;
    public bool isOpenFullBlockIDColor1;
    public bool isOpenFullBlockIDColor2;
    public bool isOpenFullBlockIDColor3;
    public bool isOpenFullBlockIDColor4;
    public bool isOpenFullBlockIDColor5;

    // As long as a board, so that no piece found grows it.
    private readonly List<Table> foundOfColour = new(BoardModel.CellCount);

    // Cells of the local board the opponent's turns have revealed (the bot marks its own with isChoosedRight).
    private readonly bool[] revealedOnMyBoard = new bool[BoardModel.CellCount];

    /// <summary>Squares of the piece of colour <paramref name="colour"/>, as the placement counted them.</summary>
    public int NumberBlockOfColour(int colour) => colour switch
    {
        0 => numberBlockIDColor0,
        1 => numberBlockIDColor1,
        2 => numberBlockIDColor2,
        3 => numberBlockIDColor3,
        4 => numberBlockIDColor4,
        5 => numberBlockIDColor5,
        _ => 0,
    };

    /// <summary>Whether the opponent's piece of colour <paramref name="colour"/> has been shown whole.</summary>
    public bool IsOpenFullBlockOfColour(int colour) => colour switch
    {
        0 => isOpenFullBlockIDColor0,
        1 => isOpenFullBlockIDColor1,
        2 => isOpenFullBlockIDColor2,
        3 => isOpenFullBlockIDColor3,
        4 => isOpenFullBlockIDColor4,
        5 => isOpenFullBlockIDColor5,
        _ => true,
    };

    /// <summary>Marks the opponent's piece of colour <paramref name="colour"/> as shown whole.</summary>
    public void SetOpenFullBlockOfColour(int colour)
    {
        switch (colour)
        {
            case 0: isOpenFullBlockIDColor0 = true; break;
            case 1: isOpenFullBlockIDColor1 = true; break;
            case 2: isOpenFullBlockIDColor2 = true; break;
            case 3: isOpenFullBlockIDColor3 = true; break;
            case 4: isOpenFullBlockIDColor4 = true; break;
            case 5: isOpenFullBlockIDColor5 = true; break;
        }
    }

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

            foreach (var cell in EnemyCells)
            {
                if (cell.chooseGO is null)
                    continue;
                cell.RemoveChooseMarker();
                cell.isChoosed = true;
                cell.GetComponent<BoxCollider2D>()?.Remove();
                if (cell.idColorBlock == -1)
                {
                    cell.HideCellSprite();
                    cell.PlaceWrongMarker();
                }
                else
                {
                    cell.PlaceRightMarker();
                    cell.isChoosedRight = true;
                }

                if (!isBot)
                    HandleCountMoves_RPC(-1);
            }

            yield return AfterRevealWait;
            ShowWholePieces();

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
        foreach (var cell in PlayerCells)
        {
            if (cell.chooseGO is null)
                continue;
            cell.RemoveChooseMarker();
            if (cell.id is >= 0 and < BoardModel.CellCount)
                revealedOnMyBoard[cell.id] = true;
            if (cell.idColorBlock == -1)
            {
                cell.HideCellSprite();
                cell.PlaceWrongMarker();
            }
            else if (cell.block is { } square)
            {
                square.StartSequence(square.VisibleFade);
            }
        }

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
        while (true)
        {
            var cell = cells[Runtime.RandomFor(RandomUse.Rules).Range(0, cells.Count)];
            if (IsFree(cell))
                return cell;
        }

        static bool IsFree(Table c) => !c.isChoosed && c.chooseGO is null && c.helpGO is null;
    }

    private void ShowWholePieces()
    {
        for (var colour = 0; colour < BoardModel.ColourCount; colour++)
        {
            foundOfColour.Clear();
            foreach (var cell in EnemyCells)
            {
                if (cell.isChoosed && cell.idColorBlock == colour)
                    foundOfColour.Add(cell);
            }

            if (foundOfColour.Count != NumberBlockOfColour(colour) || IsOpenFullBlockOfColour(colour))
                continue;
            foreach (var cell in foundOfColour)
                cell.StartSequence(cell.ShowFullBlock);
            if (playerParentTable is not null)
            {
                foreach (var copy in playerParentTable.listBlockSupport)
                {
                    if (copy.ChildCount > 0 && copy.GetChild(0).GetComponent<Block>() is { } first && first.idColorBlock == colour)
                        copy.SetActive(false);
                }
            }

            SetOpenFullBlockOfColour(colour);
        }
    }

    // The hand-over's swap, shared with the bot's: the mover's side waits, the other side's turn opens.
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

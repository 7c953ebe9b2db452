using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Match;

public sealed partial class GameManager
{
    /// <summary>The sure-hit counter's value when no sure hit is to be made: every covered cell is hit, chosen or help-marked.</summary>
    public const int NoSureHit = 100000;

    private static readonly Wait BotEndTurnWait = Wait.Seconds(0.5f);

    private ReusedSequence? botEndTurn;

    partial void StartBotEndOfTurn() => StartSequence(botEndTurn ??= new ReusedSequence(HandleEndTurnBot));

    /// <summary>
    /// The bot's end of turn: plays the moves it left, help-marked cells first and then random free cells, the
    /// first of them a sure hit; reveals every chosen cell of the player's board; hands the turn back.
    /// </summary>
    /// <remarks>A run ends at <see cref="Wait.EndOfPass"/> and the iterator loops, so a <see cref="ReusedSequence"/> can start it again; only the sequence runner steps it.</remarks>
    public IEnumerator HandleEndTurnBot()
    {
        // Each pass is one run; a reused iterator starts the next pass at the top.
        while (true)
        {
            yield return BotEndTurnWait;
            var cells = PlayerCells;
            var countRight = PlayerBoardReading.ProgressCount(cells) >= BoardModel.CoveredCells ? NoSureHit : 0;
            while (countMoves >= 1 && countTableChoosedBot < BoardModel.CellCount)
            {
                foreach (var cell in cells)
                {
                    if (countTableChoosedBot >= BoardModel.CellCount)
                        break;
                    if (cell.helpGO is null)
                        continue;
                    cell.RemoveHelpMarker();
                    PlayBotCell(cell);
                }

                if (countTableChoosedBot < BoardModel.CellCount && countMoves >= 1)
                {
                    var id = countRight == 0
                        ? PlayerBoardReading.HelpDraw(cells, Runtime.RandomFor(RandomUse.Bot))
                        : PlayerBoardReading.FreeDraw(cells, Runtime.RandomFor(RandomUse.Bot));
                    if (id < 0)
                        break;
                    if (PlayerBoardReading.IsCovered(cells[id]))
                        countRight++;
                    PlayBotCell(cells[id]);
                }

                yield return Wait.NextFrame;
            }

            yield return BotEndTurnWait;
            foreach (var cell in cells)
            {
                if (cell.chooseGO is null)
                    continue;
                cell.RemoveChooseMarker();
                cell.isChoosed = true;
                if (cell.idColorBlock == -1)
                {
                    cell.HideCellSprite();
                    cell.PlaceWrongMarker();
                }
                else
                {
                    if (cell.block is { } square)
                        Runtime.Sequences.Start(square.VisibleFade, this);
                    cell.isChoosedRight = true;
                }
            }

            HandleEndTurnForParentTablePlayerBot();

            yield return Wait.EndOfPass;
        }
    }

    // A plain loop: Count over the list would take an enumerator from the heap at every hand-over.
    private static int CountChoosedRight(List<Table> cells)
    {
        var n = 0;
        foreach (var cell in cells)
        {
            if (cell.isChoosedRight)
                n++;
        }

        return n;
    }

    /// <summary>The bot's hand-over: a loss when the bot has found all 26 squares, else the turn goes back; the moves refill either way.</summary>
    public void HandleEndTurnForParentTablePlayerBot()
    {
        if (CountChoosedRight(PlayerCells) == BoardModel.CoveredCells)
        {
            statusGame = StatusGame.EndGame;
            isLose = true;
        }

        SwapTurnUnlessMatchEnded();

        countMoves += MovesPerTurn;
    }

    private void PlayBotCell(Table cell)
    {
        cell.isChoosed = true;
        HandleShowOpponentChooseTable(cell.id);
        HandleCountMoves(-1);
        countTableChoosedBot += 1;
    }
}

/*
 * Tests the state of a turn while the player is still choosing. Each press returns a new turn
 * together with a result, and the tests thread that turn into the next press. Moves left and
 * chosen cells must add up to the moves of a turn throughout, while help markers stand outside
 * that sum until they are pressed.
 */
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Turns;
using static Quorvalen.Rules.Tests.Support.Fixtures;

namespace Quorvalen.Rules.Tests.Turns;

public class TurnChoicesTests
{
    /// <summary>
    /// Cell 30 serves the row that presses a played cell; valid cells run from 0 to 48.
    /// </summary>
    private static readonly BoardUnderAttack Board = new(Packed, CellSet.Of(0, 30));

    /// <summary>
    /// Columns are the presses in order, the result of the last one, the moves left and the cells
    /// chosen at the end.
    /// </summary>
    public static TheoryData<int[], PressResult, int, int[]> Presses => new()
    {
        { [5], PressResult.Chosen, 2, [5] },
        { [5, 5], PressResult.Withdrawn, 3, [] },
        { [5, 6, 5], PressResult.Withdrawn, 2, [6] },
        { [5, 6, 7], PressResult.Chosen, 0, [5, 6, 7] },
        { [5, 6, 7, 7], PressResult.NoMoveLeft, 0, [5, 6, 7] }, // with no move left not even a withdrawal is taken
        { [5, 6, 7, 8], PressResult.NoMoveLeft, 0, [5, 6, 7] },
        { [30], PressResult.AlreadyPlayed, 3, [] },
        { [49], PressResult.NotACell, 3, [] },
        { [-1], PressResult.NotACell, 3, [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void EachPressChoosesOrWithdraws_ForOneMove(int[] presses, PressResult last, int movesLeft, int[] chosen)
    {
        var turn = TurnChoices.Start();
        // Only a starting value, overwritten by the first press; a row without presses would
        // compare against it.
        var result = PressResult.NotACell;
        foreach (var cell in presses)
            (turn, result) = turn.Press(Board, cell);

        Assert.Equal(last, result);
        Assert.Equal(movesLeft, turn.MovesLeft);
        Assert.Equal(CellSet.Of(chosen), turn.Chosen);
        Assert.Equal(MoveBudget.MovesPerTurn, turn.MovesLeft + turn.Chosen.Count);
    }

    [Fact]
    public void PressingAHelpMarkedCell_TurnsItIntoAChoice_ForOneMove()
    {
        var turn = TurnChoices.Start() with { HelpMarked = CellSet.Of(17), HelpedThisTurn = CellSet.Of(17) };
        (turn, var result) = turn.Press(Board, 17);

        Assert.Equal(PressResult.HelpConfirmed, result);
        Assert.Equal(2, turn.MovesLeft);
        Assert.Equal(CellSet.Of(17), turn.Chosen);
        Assert.True(turn.HelpMarked.IsEmpty);
        // The cell stays recorded as helped this turn even though its marker has become a choice.
        Assert.Equal(CellSet.Of(17), turn.HelpedThisTurn);
    }

    [Theory]
    [InlineData(3, 0, 0, false)]
    [InlineData(1, 0, 0, false)]
    [InlineData(0, 0, 0, true)]
    [InlineData(2, 1, 0, false)]
    [InlineData(2, 2, 0, true)]
    [InlineData(1, 1, 0, true)]
    [InlineData(3, 3, 0, true)]
    [InlineData(2, 0, 48, true)] // one chosen with 48 played: every cell is taken
    [InlineData(2, 0, 47, false)]
    public void ATurnIsOver_WhenMovesAreSpentOrCoveredByHelps_OrEveryCellIsTaken(int movesLeft, int helps, int played, bool over)
    {
        // Played cells are taken from the end of the board and choices from the start, so they
        // don't overlap. With 48 played and cell 0 chosen nothing is free; with 47 played cell 1
        // still is.
        var board = new BoardUnderAttack(Packed, CellSet.Of(Enumerable.Range(BoardGeometry.CellCount - played, played)));
        var chosenCount = MoveBudget.MovesPerTurn - movesLeft;
        var chosen = CellSet.Of(Enumerable.Range(0, chosenCount));
        // Markers follow directly after the choices. Two moves with one marker leave a move open,
        // while two markers cover both.
        var turn = new TurnChoices(movesLeft, chosen, CellSet.Of(Enumerable.Range(chosenCount, helps)), CellSet.Empty);
        Assert.Equal(over, turn.IsOver(board));
    }
}

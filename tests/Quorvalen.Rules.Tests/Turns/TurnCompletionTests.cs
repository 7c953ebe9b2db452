/*
 * Tests how a turn, finished or not, becomes the set of cells to reveal: choices and help markers
 * go in first, and random draws fill the moves that remain. Scripted streams fix exactly which
 * draws are rejected and that no extra one is made.
 */
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Turns;
using Quorvalen.Rules.Tests.Support;
using static Quorvalen.Rules.Tests.Support.Fixtures;

namespace Quorvalen.Rules.Tests.Turns;

public class TurnCompletionTests
{
    [Fact]
    public void ATurnWithNothingChosen_RevealsThreeDrawnCells_SkippingPlayedAndTakenOnes()
    {
        var board = new BoardUnderAttack(Packed, CellSet.Of(9, 20));
        // Draws 9 and 20 are already played and the second 30 is already taken, so 30, 31 and 5
        // remain.
        var cells = TurnCompletion.CellsToReveal(board, TurnChoices.Start(), new ScriptedRandom(9, 30, 20, 30, 31, 5));
        Assert.Equal(CellSet.Of(30, 31, 5), cells);
    }

    [Fact]
    public void HelpMarkersArePlayedFirst_ThenDrawnCellsFillTheMovesLeft_AvoidingChoicesAndMarkers()
    {
        var board = BoardUnderAttack.Start(Packed);
        // Two moves are left and the marker on 48 uses one, so a single cell is drawn: 6 and 48
        // are rejected, 13 is accepted.
        var turn = new TurnChoices(2, CellSet.Of(6), CellSet.Of(48), CellSet.Of(48));
        var cells = TurnCompletion.CellsToReveal(board, turn, new ScriptedRandom(6, 48, 13));
        Assert.Equal(CellSet.Of(6, 48, 13), cells);
    }

    [Fact]
    public void AFinishedTurn_RevealsWhatWasChosen_WithoutDrawing()
    {
        var board = BoardUnderAttack.Start(Packed);
        var turn = new TurnChoices(0, CellSet.Of(1, 2, 3), CellSet.Empty, CellSet.Empty);
        Assert.Equal(CellSet.Of(1, 2, 3), TurnCompletion.CellsToReveal(board, turn, new ScriptedRandom()));
    }

    [Theory]
    [InlineData(47, 2)]
    [InlineData(48, 1)]
    [InlineData(46, 3)]
    public void NearTheEnd_ATurnRevealsEveryUnplayedCell_WhenFewerThanThreeAreLeft(int played, int revealed)
    {
        var board = new BoardUnderAttack(Packed, CellSet.Of(Enumerable.Range(0, played)));
        // The result is checked by count and legality, not by exact draws, so a seeded stream is
        // enough.
        var cells = TurnCompletion.CellsToReveal(board, TurnChoices.Start(), new SeededRandom(1));
        Assert.Equal(revealed, cells.Count);
        Assert.False(cells.Overlaps(board.Played));
        Assert.Equal(TurnFault.None, board.CheckTurn(cells));
    }
}

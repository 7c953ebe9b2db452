/*
 * Checks how a board takes a turn: which sets of cells it accepts, what a reveal reports for each
 * cell, when a piece counts as whole and when the match ends. Applying a turn yields a reveal
 * whose After is the next board, so multi-turn tests must carry After forward. The packed fixture
 * supplies six pieces covering 26 squares.
 */
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Reveals;
using Quorvalen.Rules.Turns;
using static Quorvalen.Rules.Tests.Support.Fixtures;

namespace Quorvalen.Rules.Tests.Turns;

public class BoardUnderAttackTests
{
    [Theory]
    [InlineData(new[] { 5, 6, 7, 8 }, 0, TurnFault.TooManyCells)]
    [InlineData(new[] { 5, 6 }, 0, TurnFault.TooFewCells)]
    [InlineData(new int[0], 0, TurnFault.TooFewCells)]
    [InlineData(new[] { 5, 6, 2 }, 3, TurnFault.CellAlreadyPlayed)]
    [InlineData(new[] { 5, 6, 7 }, 3, TurnFault.None)]
    [InlineData(new[] { 47, 48 }, 47, TurnFault.None)]
    [InlineData(new[] { 48 }, 47, TurnFault.TooFewCells)]
    public void ATurnRevealsThreeUnplayedCells_OrAllThatAreLeft(int[] cells, int played, TurnFault fault)
    {
        // Cells 0 to played - 1 are already played. With 47 played only 47 and 48 remain, so two
        // cells make a full turn there and one is too few.
        var board = new BoardUnderAttack(Packed, CellSet.Of(Enumerable.Range(0, played)));
        Assert.Equal(fault, board.CheckTurn(CellSet.Of(cells)));
        if (fault != TurnFault.None)
            Assert.Throws<ArgumentException>(() => board.ApplyTurn(CellSet.Of(cells)));
    }

    [Fact]
    public void ARevealShowsEachCellAsHitOrMiss_WithThePieceAndColourOfEveryHit()
    {
        // The cells go in unordered and come out ascending; a miss carries -1 for both piece and
        // colour.
        var reveal = BoardUnderAttack.Start(Packed).ApplyTurn(CellSet.Of(48, 6, 10));
        Assert.Equal(
            [new CellReveal(6, false, -1, -1), new CellReveal(10, true, 1, Set.Colours[1]), new CellReveal(48, true, 5, Set.Colours[5])],
            reveal.Cells.ToArray());
        Assert.Equal(CellSet.Of(6, 10, 48), reveal.After.Played);
        Assert.Equal(2, reveal.After.FoundCount);
        Assert.Empty(reveal.FoundWhole);
    }

    [Fact]
    public void APieceIsFoundWhole_InTheTurnThatRevealsItsLastSquare_AndNeverAgain()
    {
        var board = BoardUnderAttack.Start(Packed);
        var first = board.ApplyTurn(CellSet.Of(0, 2, 3));
        Assert.Empty(first.FoundWhole);

        // Cell 1 completes piece 0 and cell 10 completes piece 1 in the same turn. Whole pieces
        // are listed by colour, so piece 1 (colour 1) comes before piece 0 (colour 3).
        var second = first.After.ApplyTurn(CellSet.Of(1, 10, 6));
        Assert.Equal(
            new[] { new WholePiece(0, Set.Colours[0], CellSet.Of(0, 1)), new WholePiece(1, Set.Colours[1], CellSet.Of(2, 3, 10)) }
                .OrderBy(p => p.Colour).ToArray(),
            second.FoundWhole.ToArray());

        // Piece 2 still lacks cell 12, which the fourth turn supplies.
        var third = second.After.ApplyTurn(CellSet.Of(4, 5, 11));
        Assert.Empty(third.FoundWhole);
        var fourth = third.After.ApplyTurn(CellSet.Of(12, 13, 20));
        Assert.Equal([new WholePiece(2, Set.Colours[2], CellSet.Of(4, 5, 11, 12))], fourth.FoundWhole.ToArray());
    }

    [Fact]
    public void TheTurnThatFindsTheLastSquare_EndsTheMatch_AndNoEarlierTurnDoes()
    {
        var board = BoardUnderAttack.Start(Packed);
        var squares = Packed.Covered.ToArray();
        var turns = 0;
        for (var i = 0; i < squares.Length; i += 3)
        {
            var cells = CellSet.Of(squares.Skip(i).Take(3));
            // 26 squares make eight full turns and leave two over, so an empty cell tops up the
            // ninth; without it the turn would have too few cells.
            if (cells.Count < 3)
                cells = cells.Union(CellSet.Of(Packed.Covered.Complement.ToArray().Take(3 - cells.Count)));
            var reveal = board.ApplyTurn(cells);
            turns++;
            Assert.Equal(i + 3 >= squares.Length, reveal.EndsMatch);
            board = reveal.After;
        }

        Assert.Equal(9, turns);
        Assert.True(board.AllFound);
        Assert.Equal(26, board.FoundCount);
    }
}

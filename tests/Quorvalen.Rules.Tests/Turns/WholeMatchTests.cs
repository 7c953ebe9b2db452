/*
 * Runs complete matches from seeded random layouts and checks the rules against each other on
 * every turn. The loop lets the mover press and ask for helps, completes the turn, applies it to
 * the opponent's board and stores the resulting board before switching sides. One random stream
 * feeds the layouts, the presses and the completions, so adding or moving a draw changes
 * everything that follows for that seed.
 */
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;
using Quorvalen.Rules.Tests.Support;
using Quorvalen.Rules.Turns;

namespace Quorvalen.Rules.Tests.Turns;

/// <summary>Two boards played to the end the way a referee would run them, only through the rules.</summary>
public class WholeMatchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void AMatchRunsToItsEnd_ThreeCellsATurn_EveryPieceShownWholeOnce_TheFirstToFindAll26Wins(int seed)
    {
        var random = new SeededRandom(seed);
        var set = PieceSetDraw.Draw(ShapeCatalogue.Standard, random);
        BoardUnderAttack[] boards =
        [
            BoardUnderAttack.Start(LayoutGenerator.Generate(set, ShapeCatalogue.Standard, random)),
            BoardUnderAttack.Start(LayoutGenerator.Generate(set, ShapeCatalogue.Standard, random)),
        ];
        // The pools of 2 and 30 allow 2 and 3 helps, which gives the upper limits checked at the
        // end.
        int[] helpsLeft = [HelpBudget.ForMatch(2), HelpBudget.ForMatch(30)];
        var shownWhole = new[] { new List<int>(), new List<int>() };
        var mover = 0;
        var turns = 0;
        while (true)
        {
            // Each board belongs to the player of the same index, so the mover attacks the other
            // one.
            var board = boards[1 - mover];
            var turn = PlayOneTurn(board, ref helpsLeft[mover], random);
            var cells = TurnCompletion.CellsToReveal(board, turn, random);
            Assert.Equal(TurnFault.None, board.CheckTurn(cells));
            Assert.Equal(Math.Min(3, board.Unplayed.Count), cells.Count);

            var reveal = board.ApplyTurn(cells);
            // Misses are compared too, so the layout must report the same colour value for an
            // empty cell as the reveal does.
            foreach (var cell in reveal.Cells)
                Assert.Equal(board.Layout.ColourAt(cell.Cell), cell.Colour);
            foreach (var piece in reveal.FoundWhole)
            {
                Assert.DoesNotContain(piece.Piece, shownWhole[mover]);
                // A piece reported whole must owe its last square to this turn and have no
                // unplayed square left.
                Assert.True(piece.Cells.Overlaps(cells));
                Assert.True(piece.Cells.Except(reveal.After.Played).IsEmpty);
                shownWhole[mover].Add(piece.Piece);
            }

            Assert.True(reveal.After.FoundCount >= board.FoundCount);
            boards[1 - mover] = reveal.After;
            turns++;
            if (reveal.EndsMatch)
                break;
            // 49 cells at three a turn take 17 turns, the last with one cell, so two boards are
            // used up after 34.
            Assert.True(turns < 2 * 17, "Every cell of both boards is played by now; the match must have ended.");
            mover = 1 - mover;
        }

        // The loop breaks before the sides switch, so mover is still the winner here.
        Assert.Equal(26, boards[1 - mover].FoundCount);
        Assert.Equal(6, shownWhole[mover].Count);
        Assert.False(boards[mover].AllFound);
        Assert.InRange(helpsLeft[0], 0, 2);
        Assert.InRange(helpsLeft[1], 0, 3);
    }

    // A player who presses a few cells, withdraws one now and then, and asks for a help from time to time.
    private static TurnChoices PlayOneTurn(BoardUnderAttack board, ref int helpsLeft, SeededRandom random)
    {
        var turn = TurnChoices.Start();
        // Five actions may leave moves open, since a press can withdraw or be refused; the
        // caller's completion step fills them.
        for (var action = 0; action < 5 && !turn.IsOver(board); action++)
        {
            if (random.Next(0, 4) == 0)
            {
                var help = HelpRules.Give(board, turn, helpsLeft, random);
                if (help.Granted)
                {
                    Assert.True(board.Layout.Covered.Contains(help.Cell));
                    Assert.False(board.Played.Contains(help.Cell));
                    // The rules receive the count by value, so it is lowered here, and only for a
                    // granted help; ref carries it to the caller.
                    helpsLeft--;
                    turn = help.Turn;
                }

                continue;
            }

            var before = turn;
            (turn, var result) = turn.Press(board, random.Next(0, BoardGeometry.CellCount));
            Assert.Equal(MoveBudget.MovesPerTurn, turn.MovesLeft + turn.Chosen.Count);
            // A refused press returns the same turn object.
            if (result == PressResult.AlreadyPlayed)
                Assert.Same(before, turn);
        }

        return turn;
    }
}

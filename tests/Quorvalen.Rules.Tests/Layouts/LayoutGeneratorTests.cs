using Quorvalen.Rules.Board;
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;
using Quorvalen.Rules.Tests.Support;
using static Quorvalen.Rules.Tests.Support.Fixtures;

namespace Quorvalen.Rules.Tests.Layouts;

public class LayoutGeneratorTests
{
    [Fact]
    public void PiecesGoDownLargestFirst_EachOnTheFreeCellDrawnForIt()
    {
        // Leaders in placing order: piece 5, 4, 3, 2, 1, 0.
        var random = new ScriptedRandom(33, 16, 14, 4, 2, 0);
        Assert.Equal(Packed, LayoutGenerator.Generate(Set, ShapeCatalogue.Standard, random));
        Assert.Equal(0, random.Left);
    }

    [Fact]
    public void APieceThatDoesNotFit_IsTriedAgain_AndATakenCellIsNeverDrawnForALeader()
    {
        var random = new ScriptedRandom(
            33,
            6, // piece 4, its 3 x 2 shape over the right edge
            32, // piece 4 again, its leader free but its squares on piece 5's cells
            16,
            33, 40, 14, // taken cells are drawn again before piece 3 gets a free one
            4, 2, 0);
        Assert.Equal(Packed, LayoutGenerator.Generate(Set, ShapeCatalogue.Standard, random));
        Assert.Equal(0, random.Left);
    }

    [Fact]
    public void ARunOutOfAttempts_StartsOverFromAnEmptyBoard()
    {
        // Six attempts a run. The first places piece 5 at 0, then fails piece 4 five times over the right edge;
        // the second starts from an empty board, so 33 is free for piece 5 again.
        int[] script = [0, 5, 6, 12, 13, 19, 33, 16, 14, 4, 2, 0];
        var random = new ScriptedRandom(script);
        Assert.Equal(Packed, LayoutGenerator.Generate(Set, ShapeCatalogue.Standard, random, attemptsPerRun: 6));
        Assert.Equal(0, random.Left);

        random = new ScriptedRandom(script);
        Assert.Throws<InvalidOperationException>(() => LayoutGenerator.Generate(Set, ShapeCatalogue.Standard, random, attemptsPerRun: 6, maxRuns: 1));
        Assert.Equal(6, random.Left);
    }

    [Fact]
    public void EveryCellIsSometimesCovered_AndSometimesLeftEmpty()
    {
        var random = new SeededRandom(8);
        var covered = new int[BoardGeometry.CellCount];
        const int layouts = 400;
        for (var i = 0; i < layouts; i++)
        {
            var set = PieceSetDraw.Draw(ShapeCatalogue.Standard, random);
            foreach (var cell in LayoutGenerator.Generate(set, ShapeCatalogue.Standard, random).Covered)
                covered[cell]++;
        }

        Assert.All(covered, n => Assert.InRange(n, 1, layouts - 1));
    }

    [Fact]
    public void PiecesThatCanNeverFit_GiveUpInsteadOfSpinning()
    {
        var wide = PieceShape.Of((0, 0), (7, 0));
        var catalogue = new ShapeCatalogue(
            [wide],
            ShapeCatalogue.Standard.VariantsOfSize(3),
            ShapeCatalogue.Standard.VariantsOfSize(4),
            ShapeCatalogue.Standard.VariantsOfSize(5),
            ShapeCatalogue.Standard.VariantsOfSize(6));
        var set = new PieceSet(Set.Colours, [0, 0, 0, 0, 0, 1]);
        Assert.Throws<InvalidOperationException>(() => LayoutGenerator.Generate(set, catalogue, new SeededRandom(1), maxRuns: 5));
    }

    [Fact]
    public void AnUnsoundPieceSet_IsNotPlaced() =>
        Assert.Throws<ArgumentException>(() => LayoutGenerator.Generate(new PieceSet(Set.Colours, [0, 1, 0, 1, 0, 0]), ShapeCatalogue.Standard, new SeededRandom(1)));
}

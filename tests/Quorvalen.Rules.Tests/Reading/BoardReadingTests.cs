using Quorvalen.Rules.Board;
using Quorvalen.Rules.Reading;
using Quorvalen.Rules.Tests.Support;

namespace Quorvalen.Rules.Tests.Reading;

public class BoardReadingTests
{
    // Cells 0 to 7 of a board, each in another state; every other cell empty and untouched.
    private static CellView[] Board()
    {
        var cells = new CellView[BoardGeometry.CellCount];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = new CellView(-1, false, false, false, false, false);
        cells[0] = new CellView(2, true, true, false, false, false); // a revealed hit, colour 2
        cells[1] = new CellView(2, false, false, true, false, false); // chosen this turn, covered
        cells[2] = new CellView(-1, false, false, true, false, false); // chosen this turn, empty
        cells[3] = new CellView(4, false, false, false, true, false); // help-marked
        cells[4] = new CellView(-1, true, false, false, false, true); // a revealed miss
        cells[5] = new CellView(4, false, false, false, false, false); // a hidden square
        cells[6] = new CellView(2, true, true, false, false, false); // another hit of colour 2
        cells[7] = new CellView(-1, false, false, false, false, true); // a miss marker on an unplayed cell
        return cells;
    }

    [Fact]
    public void TheProgressCount_IsHitsPlusCoveredChoicesPlusHelpMarkers() =>
        Assert.Equal(4, BoardReading.ProgressCount(Board()));

    [Fact]
    public void FoundCounts_CountPlayedSquaresPerColour_NotThisTurnsChoices()
    {
        Span<int> found = stackalloc int[6];
        found.Fill(9);
        BoardReading.FoundCounts(Board(), found);
        Assert.Equal([0, 0, 2, 0, 0, 0], found.ToArray());
    }

    [Fact]
    public void EachDrawHasItsOwnCells()
    {
        var cells = Board();
        var untouched = CellSet.Of(Enumerable.Range(8, 41));
        Assert.Equal(untouched.With(5), BoardReading.FreeCells(cells));
        Assert.Equal(CellSet.Of(5), BoardReading.HelpTargets(cells));
        Assert.Equal(CellSet.Of(1, 3, 5), BoardReading.HitTargets(cells)); // markers do not stop the hit draw
    }

    [Fact]
    public void ADrawLandsOnlyOnItsCells_UsingTheStreamLikeEveryCellDraw()
    {
        var random = new ScriptedRandom(0, 1, 3, 5);
        Assert.Equal(5, CellDraw.Draw(BoardReading.HelpTargets(Board()), random));
        Assert.Equal(0, random.Left);
    }
}

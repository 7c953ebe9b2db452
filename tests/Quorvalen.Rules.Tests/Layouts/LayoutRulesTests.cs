/*
 * Tests the rules that decide whether a layout may be claimed for a piece set, and which fault is
 * reported when it may not. The tests start from Packed, a sound layout of Set, and alter it, or
 * feed in generated layouts. Check runs the full rules with the standard catalogue; CheckShapes is
 * tried at the end with a bare list of shapes, where colours play no part.
 */
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;
using Quorvalen.Rules.Tests.Support;
using static Quorvalen.Rules.Tests.Support.Fixtures;

namespace Quorvalen.Rules.Tests.Layouts;

public class LayoutRulesTests
{
    /// <summary>
    /// A case that passes no set is judged against Set, the one Packed belongs to.
    /// </summary>
    private static LayoutFault Check(Layout layout, PieceSet? set = null) => LayoutRules.Check(layout, set ?? Set, ShapeCatalogue.Standard);

    [Fact]
    public void APackedLayout_WithPiecesTouchingSideBySideAndCornerToCorner_MayBeClaimed() =>
        Assert.Equal(LayoutFault.None, Check(Packed));

    [Fact]
    public void TheOrderOfPiecesAndOfSquares_DoesNotMatter()
    {
        // Both levels are reversed, the pieces and the cells inside each piece, and the result
        // must still equal Packed.
        var shuffled = new Layout(Packed.Placements.Reverse().Select(p => new PiecePlacement(p.Piece, p.Colour, p.LeaderCell, p.Cells.Reverse())));
        Assert.Equal(LayoutFault.None, Check(shuffled));
        Assert.Equal(Packed, shuffled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryGeneratedLayout_MayBeClaimed(int seed)
    {
        var random = new SeededRandom(seed);
        for (var i = 0; i < 100; i++)
        {
            var set = PieceSetDraw.Draw(ShapeCatalogue.Standard, random);
            var layout = LayoutGenerator.Generate(set, ShapeCatalogue.Standard, random);
            Assert.Equal(LayoutFault.None, Check(layout, set));
            // The six pieces have 2 + 3 + 4 + 5 + 6 + 6 = 26 squares; the covered set can hold
            // that many only if no two pieces share a cell.
            Assert.Equal(PieceRoster.SquareCount, layout.Covered.Count);
        }
    }

    /// <summary>
    /// Some rows break more than one rule, so the expected fault also fixes which is reported:
    /// leader 7 beside cells 0 and 1 gives LeaderNotOnPiece, not WrongShape. The wrapped rows hold
    /// ids that look right by arithmetic alone: 6 and 7 follow each other, but 7 is row 1, column
    /// 0. In the six hanging off the bottom, 5 and 6 stand where 54 and 55 would be, so its ids are
    /// all on the board and only the shape is wrong.
    /// </summary>
    public static TheoryData<string, Layout, LayoutFault> Forged => new()
    {
        { "a piece missing", new Layout(Packed.Placements.Take(5)), LayoutFault.WrongPieceCount },
        { "a seventh piece", new Layout([.. Packed.Placements, Placement(0, leader: 30, cells: [30, 31])]), LayoutFault.WrongPieceCount },
        { "no piece at all", new Layout([]), LayoutFault.WrongPieceCount },
        { "a piece index 6", With(0, Placement(0, piece: 6)), LayoutFault.UnknownPiece },
        { "a piece index -1", With(0, Placement(0, piece: -1)), LayoutFault.UnknownPiece },
        { "piece 0 twice, piece 1 missing", With(1, Placement(0, leader: 30, cells: [30, 31])), LayoutFault.RepeatedPiece },
        { "another piece's colour", With(2, Placement(2, colour: Set.Colours[3])), LayoutFault.WrongColour },
        { "a colour outside the set", With(2, Placement(2, colour: 7)), LayoutFault.WrongColour },
        { "a square short", With(3, Placement(3, cells: [14, 15, 21, 22])), LayoutFault.WrongSquareCount },
        { "a square too many", With(0, Placement(0, cells: [0, 1, 7])), LayoutFault.WrongSquareCount },
        { "a cell past the last", With(5, Placement(5, cells: [33, 34, 40, 41, 47, 49])), LayoutFault.CellOffBoard },
        { "a square without a cell", With(0, Placement(0, cells: [0, -1])), LayoutFault.CellOffBoard },
        { "a leader off the board", With(0, Placement(0, leader: 60)), LayoutFault.CellOffBoard },
        { "one cell twice", With(0, Placement(0, cells: [0, 0])), LayoutFault.RepeatedCell },
        { "a leader beside its piece", With(0, Placement(0, leader: 7)), LayoutFault.LeaderNotOnPiece },
        { "the leader on the wrong square", With(0, Placement(0, leader: 1)), LayoutFault.WrongShape },
        { "the other two-square variant", With(0, Placement(0, cells: [0, 7])), LayoutFault.WrongShape },
        { "a rotated five", With(3, Placement(3, cells: [14, 15, 16, 21, 22])), LayoutFault.WrongShape },
        { "scattered squares", With(1, Placement(1, cells: [2, 30, 44])), LayoutFault.WrongShape },
        { "wrapped over the right edge", With(0, Placement(0, leader: 6, cells: [6, 7])), LayoutFault.WrongShape },
        { "a six wrapped over the edge", With(5, Placement(5, leader: 27, cells: [27, 28, 34, 35, 41, 42])), LayoutFault.WrongShape },
        { "a six pushed past the last cell", With(5, Placement(5, leader: 34, cells: [34, 35, 41, 42, 48, 49])), LayoutFault.CellOffBoard },
        { "a six hanging off the bottom", With(5, Placement(5, leader: 40, cells: [40, 41, 47, 48, 5, 6])), LayoutFault.WrongShape },
        { "two pieces on one cell", With(0, Placement(0, leader: 24, cells: [24, 25])), LayoutFault.Overlap },
        { "a piece on another's leader", With(0, Placement(0, leader: 32, cells: [32, 33])), LayoutFault.Overlap },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public void AForgedLayout_IsRefused_WithTheRuleItBreaks(string forgery, Layout layout, LayoutFault fault)
    {
        // The name takes no part in the check and only labels the row.
        Assert.False(string.IsNullOrEmpty(forgery));
        Assert.Equal(fault, Check(layout));
    }

    [Fact]
    public void ALayoutOfAnUnsoundPieceSet_IsRefused_EvenIfItsCellsAreRight()
    {
        // The first set gives both sixes variant 1, the second has colour 3 twice. Packed would
        // also miss the shape of piece 4 or the colour of piece 5, yet the fault of the set is the
        // one reported.
        var alikeSixes = new PieceSet(Set.Colours, [0, 1, 0, 1, 1, 1]);
        var twoColoursAlike = new PieceSet([3, 1, 4, 0, 5, 3], Set.Variants);
        Assert.Equal(LayoutFault.InvalidPieceSet, Check(Packed, alikeSixes));
        Assert.Equal(LayoutFault.InvalidPieceSet, Check(Packed, twoColoursAlike));
    }

    [Fact]
    public void ThePieceSetsVariantsDecideTheShapes_NotJustAnyShapeOfTheSize()
    {
        // The sixes swapped: piece 4 as the 2 x 3 shape and piece 5 as the 3 x 2, both catalogue shapes.
        var swapped = new Layout(Packed.Placements.Take(4).Concat(
        [
            Placement(4, cells: [16, 17, 23, 24, 30, 31]),
            Placement(5, leader: 39, cells: [39, 40, 41, 46, 47, 48]),
        ]));
        // Set asks for variant 0 of piece 4 and variant 1 of piece 5; once the set has them the
        // other way round, the same cells pass.
        Assert.Equal(LayoutFault.WrongShape, Check(swapped));
        Assert.Equal(LayoutFault.None, Check(swapped, new PieceSet(Set.Colours, [0, 1, 0, 1, 1, 0])));
    }

    [Fact]
    public void TheCellsAloneCheck_IgnoresColours_ButNotShapes()
    {
        // The list is indexed by piece, so entry k must be the shape the set chose for piece k.
        var shapes = Enumerable.Range(0, 6).Select(k => ShapeCatalogue.Standard.ShapeOf(k, Set.Variants[k])).ToList();
        Assert.Equal(LayoutFault.None, LayoutRules.CheckShapes(With(2, Placement(2, colour: 9)), shapes));
        Assert.Equal(LayoutFault.WrongShape, LayoutRules.CheckShapes(With(0, Placement(0, cells: [0, 7])), shapes));
        Assert.Equal(LayoutFault.Overlap, LayoutRules.CheckShapes(With(0, Placement(0, leader: 24, cells: [24, 25])), shapes));
    }
}

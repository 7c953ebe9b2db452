/*
 * Tests what makes a piece set sound, six distinct colours and a catalogue variant per piece with
 * the two sixes different, and the draws that produce such sets. Scripted numbers show exactly
 * which draws are kept, repeated or dropped, which matters because a changed number of draws
 * shifts everything drawn later from the same source. Seeded runs check soundness and spread.
 */
using Quorvalen.Rules.Pieces;
using Quorvalen.Rules.Tests.Support;

namespace Quorvalen.Rules.Tests.Pieces;

public class PieceSetTests
{
    /// <summary>
    /// Variant limits differ by piece: piece 2 has a single shape, so variant 1 is already out of
    /// range there, while for piece 4 the first bad one is 2.
    /// </summary>
    public static TheoryData<int[], int[], PieceSetFault> Sets => new()
    {
        { [3, 1, 4, 0, 5, 2], [0, 1, 0, 1, 0, 1], PieceSetFault.None },
        { [0, 1, 2, 3, 4, 5], [1, 0, 0, 0, 1, 0], PieceSetFault.None },
        { [0, 1, 2, 3, 4], [0, 0, 0, 0, 0, 1], PieceSetFault.WrongLength },
        { [0, 1, 2, 3, 4, 5], [0, 0, 0, 0, 0, 1, 0], PieceSetFault.WrongLength },
        { [0, 1, 2, 3, 4, 4], [0, 0, 0, 0, 0, 1], PieceSetFault.ColoursNotAPermutation },
        { [0, 1, 2, 3, 4, 6], [0, 0, 0, 0, 0, 1], PieceSetFault.ColoursNotAPermutation },
        { [-1, 1, 2, 3, 4, 5], [0, 0, 0, 0, 0, 1], PieceSetFault.ColoursNotAPermutation },
        { [0, 1, 2, 3, 4, 5], [0, 0, 1, 0, 0, 1], PieceSetFault.VariantOutOfRange },
        { [0, 1, 2, 3, 4, 5], [0, 0, 0, 0, 2, 1], PieceSetFault.VariantOutOfRange },
        { [0, 1, 2, 3, 4, 5], [-1, 0, 0, 0, 0, 1], PieceSetFault.VariantOutOfRange },
        { [0, 1, 2, 3, 4, 5], [0, 0, 0, 0, 1, 1], PieceSetFault.SixSquareVariantsAlike },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void APieceSetIsSixDistinctColours_AndVariantsOfTheCatalogue_WithDifferentSixes(int[] colours, int[] variants, PieceSetFault fault) =>
        Assert.Equal(fault, PieceSetRules.Check(new PieceSet(colours, variants), ShapeCatalogue.Standard));

    [Fact]
    public void DrawnSets_AreAlwaysSound_AndEveryColourComesFirstAsOften()
    {
        var firsts = new int[6];
        var random = new SeededRandom(17);
        for (var i = 0; i < 6000; i++)
        {
            var set = PieceSetDraw.Draw(ShapeCatalogue.Standard, random);
            Assert.Equal(PieceSetFault.None, PieceSetRules.Check(set, ShapeCatalogue.Standard));
            firsts[set.Colours[0]]++;
        }

        // 6000 sets over six colours average 1000 firsts each.
        Assert.All(firsts, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void TheColourDraw_KeepsNewValuesInTheOrderDrawn_AndSpendsOneDrawOnceFull()
    {
        // 2, 5, 0, 1, 3 and 4 are kept; the second 2 and the second 5 are spent as repeats. The 9
        // stays unread.
        var random = new ScriptedRandom(2, 2, 5, 0, 5, 1, 3, 4, 0, 9);
        Assert.Equal([2, 5, 0, 1, 3, 4], PieceSetDraw.DistinctValues(6, [], random).ToArray());
        Assert.Equal(1, random.Left); // the 0 after the sixth value was drawn and dropped
    }

    [Fact]
    public void TheColourDraw_OnAFullList_AddsNothing_ButStillDraws()
    {
        var random = new ScriptedRandom(4, 9);
        // Only newly added values are returned, so a full starting list gives an empty result, and
        // the 4 is the one draw spent.
        Assert.Empty(PieceSetDraw.DistinctValues(6, [3, 1, 4, 0, 5, 2], random));
        Assert.Equal(1, random.Left);
    }

    [Fact]
    public void TheVariantDraw_RedrawsTheSecondSixUntilItDiffersFromTheFirst()
    {
        // Counts of the standard catalogue: 2, 2, 1, 2, 2, 2 shapes.
        var random = new ScriptedRandom(1, 0, 0, 1, 1, 1, 1, 0);
        // The first five draws give pieces 0 to 4 their variants, 1, 0, 0, 1, 1. Piece 5 then
        // draws 1 and 1, both equal to piece 4's, before 0 is accepted.
        Assert.Equal([1, 0, 0, 1, 1, 0], PieceSetDraw.DrawVariants([2, 2, 1, 2, 2, 2], random).ToArray());
        Assert.Equal(0, random.Left);
    }

    /// <summary>
    /// With one shape the sixes can't differ, so the redraw must be skipped; the script holds just
    /// one number per piece.
    /// </summary>
    [Fact]
    public void TheVariantDraw_WithASingleSixSquareShape_DoesNotSpin() =>
        Assert.Equal([0, 0, 0, 0, 0, 0], PieceSetDraw.DrawVariants([1, 1, 1, 1, 1, 1], new ScriptedRandom(0, 0, 0, 0, 0, 0)).ToArray());

    [Fact]
    public void PieceSetsAreEqualByTheirEntries()
    {
        Assert.Equal(new PieceSet([3, 1, 4, 0, 5, 2], [0, 1, 0, 1, 0, 1]), Fixtures.Set);
        Assert.NotEqual(new PieceSet([3, 1, 4, 0, 5, 2], [0, 1, 0, 1, 1, 0]), Fixtures.Set);
        // Colour 0 stands at index 3 of the colours; a colour outside the set gives -1.
        Assert.Equal(3, Fixtures.Set.PieceOfColour(0));
        Assert.Equal(-1, Fixtures.Set.PieceOfColour(6));
    }
}

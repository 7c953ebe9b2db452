/*
 * Tests the catalogue that lists the allowed shapes for each piece size, from two squares to six.
 * A piece finds its shapes through its size, and a variant is an index into that list. The tests
 * cover the standard catalogue, catalogues the constructor refuses, and the limits of the variant
 * index.
 */
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rules.Tests.Pieces;

public class ShapeCatalogueTests
{
    /// <summary>
    /// Starts at offset (0, 0), so the leader is the first square, as a shape requires.
    /// </summary>
    private static PieceShape Line(int n) => new(Enumerable.Range(0, n).Select(i => new CellOffset(i, 0)));

    private static PieceShape Column(int n) => new(Enumerable.Range(0, n).Select(i => new CellOffset(0, i)));

    [Fact]
    public void TheStandardCatalogue_ServesEveryPiece_WithTwoSixSquareShapes()
    {
        var catalogue = ShapeCatalogue.Standard;
        for (var k = 0; k < PieceRoster.Count; k++)
        {
            var shapes = catalogue.VariantsFor(k);
            Assert.NotEmpty(shapes);
            Assert.All(shapes, s => Assert.Equal(PieceRoster.SizeOf(k), s.Size));
            Assert.Equal(shapes.Length, shapes.Distinct().Count());
        }

        // Pieces 4 and 5 both have six squares and read the same list, which is why it needs at
        // least two shapes for them to differ.
        Assert.Same(catalogue.VariantsFor(4).First(), catalogue.VariantsFor(5).First());
        Assert.True(catalogue.VariantsOfSize(6).Length >= 2);
        Assert.Equal(PieceRoster.SquareCount, PieceRoster.Sizes.Sum());
    }

    [Fact]
    public void ACatalogueThatCannotServeAMatch_IsRefused()
    {
        // Each catalogue breaks one rule: no two-square shape, a four-square shape in the list for
        // three, and a single six-square shape.
        Assert.Throws<ArgumentException>(() => new ShapeCatalogue([], [Line(3)], [Line(4)], [Line(5)], [Line(6), Column(6)]));
        Assert.Throws<ArgumentException>(() => new ShapeCatalogue([Line(2)], [Line(4)], [Line(4)], [Line(5)], [Line(6), Column(6)]));
        Assert.Throws<ArgumentException>(() => new ShapeCatalogue([Line(2)], [Line(3)], [Line(4)], [Line(5)], [Line(6)]));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)] // a single four-square shape
    [InlineData(4, 1, true)]
    [InlineData(5, 1, true)]
    [InlineData(5, 2, false)]
    [InlineData(6, 0, false)]
    [InlineData(-1, 0, false)]
    [InlineData(3, -1, false)]
    public void AVariantIsAPlaceInItsSizesList(int piece, int variant, bool isVariant)
    {
        Assert.Equal(isVariant, ShapeCatalogue.Standard.IsVariant(piece, variant));
        // IsVariant and ShapeOf must agree: where the first says no, the second throws, also for
        // pieces 6 and -1, which do not exist.
        if (isVariant)
            Assert.Equal(ShapeCatalogue.Standard.VariantsFor(piece)[variant], ShapeCatalogue.Standard.ShapeOf(piece, variant));
        else
            Assert.Throws<ArgumentOutOfRangeException>(() => ShapeCatalogue.Standard.ShapeOf(piece, variant));
    }
}

/*
 * Tests piece shapes, which are lists of square offsets from a leader square at (0, 0). Laying a
 * shape on a leader cell either yields its cells or fails if a square leaves the board. The
 * remaining tests cover equality and the offsets a shape refuses to be made from.
 */
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rules.Tests.Pieces;

public class PieceShapeTests
{
    /// <summary>
    /// Offsets are (column, row), so (1, 0) is one cell to the right, id + 1, and (0, 1) one cell
    /// down, id + 7.
    /// </summary>
    private static readonly PieceShape Across = PieceShape.Of((0, 0), (1, 0));
    private static readonly PieceShape Down = PieceShape.Of((0, 0), (0, 1));
    private static readonly PieceShape Wide = PieceShape.Of((0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1));
    /// <summary>
    /// Negative offsets are allowed: on leader 8 this shape covers 7 to its left and 1 above it.
    /// </summary>
    private static readonly PieceShape LeaderInside = PieceShape.Of((-1, 0), (0, 0), (0, -1));

    public static TheoryData<string, int, int[]?> Covers => new()
    {
        { "across", 0, [0, 1] },
        { "across", 5, [5, 6] },
        { "across", 6, null }, // cell 7 is the next row, not the next column
        { "across", 48, null },
        { "down", 41, [41, 48] },
        { "down", 42, null },
        { "wide", 4, [4, 5, 6, 11, 12, 13] },
        { "wide", 5, null },
        { "wide", 39, [39, 40, 41, 46, 47, 48] },
        { "wide", 43, null },
        { "inside", 8, [7, 8, 1] },
        { "inside", 0, null },
        { "across", -1, null },
        { "across", 49, null },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void AShapeOnALeaderCell_CoversItsCells_OrDoesNotFitOverAnEdge(string shape, int leader, int[]? cells)
    {
        var s = shape switch { "across" => Across, "down" => Down, "wide" => Wide, _ => LeaderInside };
        var fits = s.TryCover(leader, out var covered);
        Assert.Equal(cells is not null, fits);
        // A shape that does not fit must hand back an empty set, not the squares that were still
        // on the board.
        Assert.Equal(cells is null ? CellSet.Empty : CellSet.Of(cells), covered);
    }

    [Fact]
    public void ShapesAreEqualByTheirSquares_NotTheirOrder()
    {
        Assert.Equal(PieceShape.Of((0, 0), (1, 0), (0, 1)), PieceShape.Of((0, 1), (0, 0), (1, 0)));
        Assert.NotEqual(PieceShape.Of((0, 0), (1, 0), (0, 1)), PieceShape.Of((0, 0), (1, 0), (1, 1)));
        // Squares keeps the order given, although equality ignores it.
        Assert.Equal([new CellOffset(0, 1), new CellOffset(0, 0)], PieceShape.Of((0, 1), (0, 0)).Squares.ToArray());
    }

    [Theory]
    [InlineData(new[] { 1, 0, 2, 0 })]
    [InlineData(new[] { 0, 0, 0, 0 })]
    [InlineData(new int[0])]
    public void AShapeWithoutOneLeaderAtTheOrigin_OrWithASquareTwice_IsRefused(int[] pairs)
    {
        // The numbers come in pairs of column and row. The three cases are no square at the
        // origin, the origin twice, and no squares at all.
        var squares = Enumerable.Range(0, pairs.Length / 2).Select(i => new CellOffset(pairs[2 * i], pairs[(2 * i) + 1]));
        Assert.Throws<ArgumentException>(() => new PieceShape(squares));
    }
}

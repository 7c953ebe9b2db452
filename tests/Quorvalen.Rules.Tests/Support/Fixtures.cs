using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rules.Tests.Support;

/// <summary>
/// A hand-made layout packed into the top of the board, pieces touching side by side and corner to corner:
/// <code>
///   0  0  1  1  2  2  .
///   .  .  .  1  2  2  .
///   3  3  4  4  4  .  .
///   3  3  4  4  4  .  .
///   3  .  .  .  .  5  5
///   .  .  .  .  .  5  5
///   .  .  .  .  .  5  5
/// </code>
/// </summary>
public static class Fixtures
{
    /// <summary>Colours [3, 1, 4, 0, 5, 2], variants [0, 1, 0, 1, 0, 1].</summary>
    public static PieceSet Set { get; } = new([3, 1, 4, 0, 5, 2], [0, 1, 0, 1, 0, 1]);

    /// <summary>Leader cells in piece order.</summary>
    public static int[] Leaders { get; } = [0, 2, 4, 14, 16, 33];

    /// <summary>Cells of each piece, in piece order.</summary>
    public static int[][] Cells { get; } =
    [
        [0, 1],
        [2, 3, 10],
        [4, 5, 11, 12],
        [14, 15, 21, 22, 28],
        [16, 17, 18, 23, 24, 25],
        [33, 34, 40, 41, 47, 48],
    ];

    /// <summary>The packed layout.</summary>
    public static Layout Packed { get; } = new(Enumerable.Range(0, 6).Select(k => Placement(k)));

    /// <summary>Piece k of the packed layout, with any of its parts replaced.</summary>
    public static PiecePlacement Placement(int k, int? piece = null, int? colour = null, int? leader = null, int[]? cells = null) =>
        new(piece ?? k, colour ?? Set.Colours[k], leader ?? Leaders[k], cells ?? Cells[k]);

    /// <summary>The packed layout with piece k replaced by <paramref name="replacement"/>.</summary>
    public static Layout With(int k, PiecePlacement replacement) =>
        new(Packed.Placements.Select((p, i) => i == k ? replacement : p));
}
